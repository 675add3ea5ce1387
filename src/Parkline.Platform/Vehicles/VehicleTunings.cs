namespace Parkline.Platform;

/// <summary>The five vehicles of the garage, from the heavy city bus to the quick car.</summary>
public static class VehicleTunings
{
    /// <summary>12 m low-floor city bus: heavy, long wheelbase, tall; pulls away steadily, tops out near 85 km/h.</summary>
    public static VehicleTuning CityBus { get; } = new()
    {
        Name = "CityBus",
        Mass = 12000f,
        Length = 12f, Width = 2.55f, Height = 2.75f, BodyBottom = 0.35f, BodyCenterZ = -0.35f,
        WheelRadius = 0.48f, WheelWidth = 0.3f, WheelMass = 120f,
        Wheelbase = 5.9f, Track = 2.1f,
        CenterOfMassHeight = 1.1f, CenterOfMassZ = -0.6f,
        AngularDrag = 0.05f,
        SuspensionTravel = 0.3f, SuspensionFrequency = 1.2f, SuspensionDampingRatio = 0.4f,
        AntiRollFront = 150000f, AntiRollRear = 150000f, RollInfluence = 0.3f,
        MaxSteerAngle = 38f, HighSpeedSteerAngle = 8f, HighSpeedSteerSpeed = 22f, SteerRate = 70f,
        IdleRpm = 600f, LaunchRpm = 1300f, MaxRpm = 2300f, PeakTorque = 1100f, PeakTorqueRpm = 1300f,
        IdleTorqueFraction = 0.7f, RedlineTorqueFraction = 0.7f,
        GearRatios = [3.0f, 1.8f, 1.3f, 1.0f], ReverseRatio = 3.5f, FinalDrive = 5.0f, DrivetrainEfficiency = 0.85f,
        ShiftUpRpm = 2100f, ShiftDownRpm = 1000f, ShiftTime = 0.4f,
        BrakeForce = 66000f, FrontBrakeBias = 0.45f, HandbrakeForce = 40000f, HandbrakeGripFactor = 0.6f,
        DragArea = 5.0f, RollingResistance = 0.008f, StopSpeed = 0.4f,
    };

    /// <summary>Long-distance coach: longer and heavier than the city bus, soft ride, high gearing for the motorway.</summary>
    public static VehicleTuning Coach { get; } = new()
    {
        Name = "Coach",
        Mass = 14500f,
        Length = 13.5f, Width = 2.55f, Height = 3.2f, BodyBottom = 0.45f, BodyCenterZ = -0.6f,
        WheelRadius = 0.5f, WheelWidth = 0.3f, WheelMass = 130f,
        Wheelbase = 7.0f, Track = 2.1f,
        CenterOfMassHeight = 1.35f, CenterOfMassZ = -0.8f,
        AngularDrag = 0.05f,
        SuspensionTravel = 0.35f, SuspensionFrequency = 0.95f, SuspensionDampingRatio = 0.35f,
        AntiRollFront = 160000f, AntiRollRear = 160000f, RollInfluence = 0.3f,
        MaxSteerAngle = 40f, HighSpeedSteerAngle = 6f, HighSpeedSteerSpeed = 28f, SteerRate = 60f,
        IdleRpm = 600f, LaunchRpm = 1300f, MaxRpm = 2300f, PeakTorque = 1900f, PeakTorqueRpm = 1200f,
        IdleTorqueFraction = 0.7f, RedlineTorqueFraction = 0.7f,
        GearRatios = [3.4f, 2.0f, 1.4f, 1.0f, 0.78f, 0.66f], ReverseRatio = 3.6f, FinalDrive = 3.9f, DrivetrainEfficiency = 0.86f,
        ShiftUpRpm = 2000f, ShiftDownRpm = 1000f, ShiftTime = 0.45f,
        BrakeForce = 78000f, FrontBrakeBias = 0.45f, HandbrakeForce = 45000f, HandbrakeGripFactor = 0.6f,
        DragArea = 4.2f, RollingResistance = 0.007f, StopSpeed = 0.4f,
    };

    /// <summary>Minibus: a third of a bus's mass, short wheelbase, lively engine.</summary>
    public static VehicleTuning Minibus { get; } = new()
    {
        Name = "Minibus",
        Mass = 4000f,
        Length = 7.2f, Width = 2.1f, Height = 2.3f, BodyBottom = 0.35f, BodyCenterZ = -0.3f,
        WheelRadius = 0.37f, WheelWidth = 0.23f, WheelMass = 40f,
        Wheelbase = 4.0f, Track = 1.75f,
        CenterOfMassHeight = 0.9f, CenterOfMassZ = -0.3f,
        AngularDrag = 0.05f,
        SuspensionTravel = 0.25f, SuspensionFrequency = 1.35f, SuspensionDampingRatio = 0.38f,
        AntiRollFront = 50000f, AntiRollRear = 40000f, RollInfluence = 0.35f,
        MaxSteerAngle = 38f, HighSpeedSteerAngle = 7f, HighSpeedSteerSpeed = 26f, SteerRate = 90f,
        IdleRpm = 750f, LaunchRpm = 1800f, MaxRpm = 4200f, PeakTorque = 470f, PeakTorqueRpm = 1800f,
        IdleTorqueFraction = 0.6f, RedlineTorqueFraction = 0.7f,
        GearRatios = [4.0f, 2.5f, 1.7f, 1.25f, 1.0f], ReverseRatio = 3.8f, FinalDrive = 5.0f, DrivetrainEfficiency = 0.88f,
        ShiftUpRpm = 3800f, ShiftDownRpm = 1500f, ShiftTime = 0.3f,
        BrakeForce = 26000f, FrontBrakeBias = 0.55f, HandbrakeForce = 14000f, HandbrakeGripFactor = 0.5f,
        DragArea = 2.6f, RollingResistance = 0.01f, StopSpeed = 0.4f,
    };

    /// <summary>School bus: nearly as heavy as the city bus, low gearing and a governed top speed near 70 km/h.</summary>
    public static VehicleTuning SchoolBus { get; } = new()
    {
        Name = "SchoolBus",
        Mass = 10000f,
        Length = 11f, Width = 2.45f, Height = 2.6f, BodyBottom = 0.55f, BodyCenterZ = -0.9f,
        WheelRadius = 0.5f, WheelWidth = 0.28f, WheelMass = 110f,
        Wheelbase = 5.6f, Track = 2.0f,
        CenterOfMassHeight = 1.25f, CenterOfMassZ = -0.5f,
        AngularDrag = 0.05f,
        SuspensionTravel = 0.3f, SuspensionFrequency = 1.3f, SuspensionDampingRatio = 0.4f,
        AntiRollFront = 120000f, AntiRollRear = 120000f, RollInfluence = 0.3f,
        MaxSteerAngle = 38f, HighSpeedSteerAngle = 8f, HighSpeedSteerSpeed = 20f, SteerRate = 65f,
        IdleRpm = 650f, LaunchRpm = 1300f, MaxRpm = 2400f, PeakTorque = 800f, PeakTorqueRpm = 1400f,
        IdleTorqueFraction = 0.7f, RedlineTorqueFraction = 0.7f,
        GearRatios = [3.3f, 1.9f, 1.35f, 1.0f], ReverseRatio = 3.6f, FinalDrive = 6.2f, DrivetrainEfficiency = 0.85f,
        ShiftUpRpm = 2200f, ShiftDownRpm = 1050f, ShiftTime = 0.5f,
        BrakeForce = 52000f, FrontBrakeBias = 0.45f, HandbrakeForce = 32000f, HandbrakeGripFactor = 0.6f,
        DragArea = 5.2f, RollingResistance = 0.009f, StopSpeed = 0.4f,
    };

    /// <summary>A family car: light, stiff, quick off the line and up to about 180 km/h.</summary>
    public static VehicleTuning Car { get; } = new()
    {
        Name = "Car",
        Mass = 1400f,
        Length = 4.4f, Width = 1.8f, Height = 1.1f, BodyBottom = 0.3f, BodyCenterZ = 0.05f,
        WheelRadius = 0.32f, WheelWidth = 0.22f, WheelMass = 20f,
        Wheelbase = 2.65f, Track = 1.55f,
        CenterOfMassHeight = 0.5f, CenterOfMassZ = 0.1f,
        AngularDrag = 0.05f,
        SuspensionTravel = 0.2f, SuspensionFrequency = 1.6f, SuspensionDampingRatio = 0.4f,
        AntiRollFront = 14000f, AntiRollRear = 9000f, RollInfluence = 0.4f,
        MaxSteerAngle = 35f, HighSpeedSteerAngle = 6f, HighSpeedSteerSpeed = 35f, SteerRate = 160f,
        IdleRpm = 800f, LaunchRpm = 2600f, MaxRpm = 6500f, PeakTorque = 210f, PeakTorqueRpm = 4000f,
        IdleTorqueFraction = 0.6f, RedlineTorqueFraction = 0.75f,
        GearRatios = [3.2f, 2.0f, 1.45f, 1.15f, 1.0f], ReverseRatio = 3.3f, FinalDrive = 3.9f, DrivetrainEfficiency = 0.9f,
        ShiftUpRpm = 6000f, ShiftDownRpm = 2500f, ShiftTime = 0.2f,
        BrakeForce = 12000f, FrontBrakeBias = 0.65f, HandbrakeForce = 7000f, HandbrakeGripFactor = 0.4f,
        DragArea = 0.66f, RollingResistance = 0.012f, StopSpeed = 0.4f,
    };

    /// <summary>The five in garage order.</summary>
    public static IReadOnlyList<VehicleTuning> All { get; } = [CityBus, Coach, Minibus, SchoolBus, Car];
}
