namespace Parkline.Game.Vehicle;

/// <summary>Holds a throttle value for on-screen controls; nothing reads it, the boat takes its own.</summary>
public sealed class BoatControllerInput : Behaviour
{
    public float MyRaceInput;

    public void setRaceinput(float race) => MyRaceInput = race;
}
