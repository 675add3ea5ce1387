using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Missions;

namespace Parkline.Game.Content.Builders;

/// <summary>A passenger at a stop: their look, where they stand and face, and the way they walk once the door opens (none: they stay).</summary>
public sealed record Rider(int Look, Vector3 At, float Heading, Vector3[]? Path = null);

/// <summary>The camera that shows a held bay: where it stands and what it looks at.</summary>
public sealed record StopCamera(Vector3 At, Vector3 LooksAt);

/// <summary>
/// One stop of a bus route: the bay (centre and heading), the riders who board or alight there, where the first of
/// them is counted in or out (<see cref="DropOff"/>), the shelter and the camera over the bay.
/// </summary>
public sealed record BusStopPlan(Vector3 At, float Heading, Rider[] Riders, Vector3 DropOff, StopCamera Camera)
{
    /// <summary>Others waiting at the stop for a later bus: they stay when the bay is done.</summary>
    public Rider[] Waiting { get; init; } = [];
    /// <summary>What the group of those waiting is called.</summary>
    public string WaitingGroup { get; init; } = "WaitingAtTheStop";
    /// <summary>A ferry's berth, judged by this title with the room a hull on the swell needs; null for a bus bay.</summary>
    public string? Berth { get; init; }
    /// <summary>The stop's shelter and the way it faces; none at a stop by a building.</summary>
    public (Vector3 At, float Heading)? Shelter { get; init; }
}

/// <summary>A bus route: a stop where a passenger boards (none on a route that only sets down), then the final stop.</summary>
public sealed record BusRoutePlan(BusStopPlan Final)
{
    public BusStopPlan? Boarding { get; init; }
}

/// <summary>
/// Builds a bus route's stops from its plan: the bay HUD, the final bay with the group that alights there and, where
/// the route has one, the boarding bay whose door button lets its passenger in and then reveals the final bay.
/// </summary>
public static class BusRoute
{
    public const string BoardingBayName = "ParkingPosition", FinalBayName = "FinalPosition";

    /// <summary>The boarding bay's script, or null on a route without one.</summary>
    public static ParkingPositionScript? Build(Scene scene, Transform hud, SceneObject cars, SceneObject mainCamera, BusRoutePlan plan,
        Action<SceneObject>? placeDoorButton = null)
    {
        var (parkingImage, openGate) = BusStops.ParkingHud(scene, hud);
        if (plan.Boarding is not { } boarding)
        {
            // A stop with no passenger to board has no door button.
            scene.Destroy(openGate);
            FinalStop(scene, cars, mainCamera, parkingImage, plan.Final, "ParkingCamera", revealed: true);
            return null;
        }
        placeDoorButton?.Invoke(openGate);
        var final = FinalStop(scene, cars, mainCamera, parkingImage, plan.Final, "FinalParkingCamera", revealed: false);
        var first = BoardingStop(scene, cars, mainCamera, parkingImage, openGate, final, boarding);
        // The door button, on screen and on the keyboard.
        openGate.GetComponent<Button>()!.onClick.AddListener(first, nameof(ParkingPositionScript.DoorOpenButtonClicked));
        return first;
    }

    static ParkingPositionScript BoardingStop(Scene scene, SceneObject cars, SceneObject mainCamera, Image parkingImage, SceneObject openGate,
        SceneObject finalBay, BusStopPlan stop)
    {
        var bay = Bay(scene, BoardingBayName, stop);
        // The passenger waits by the shelter and walks to the front door when it opens.
        var group = scene.Create(ParkingBay.CharactersName, bay.transform);
        foreach (var r in stop.Riders) BusStops.Passenger(scene, group.transform, r.Look, r.At, r.Heading, r.Path);
        // Others wait for a later bus; they stand apart from the bay, which goes with everything under it once done.
        if (stop.Waiting.Length > 0)
        {
            var waiting = scene.Create(stop.WaitingGroup);
            foreach (var r in stop.Waiting) BusStops.Passenger(scene, waiting.transform, r.Look, r.At, r.Heading, r.Path);
        }
        BusStops.DropOff<PassengerEndPosition>(scene, "PassengerEndPosition", stop.DropOff);
        if (stop.Shelter is { } shelter) Props.Shelter(scene, shelter.At, shelter.Heading);
        var camera = BusStops.ParkingCamera(scene, "ParkingCamera", stop.Camera.At, stop.Camera.LooksAt);
        return BusStops.FirstBay(bay, parkingImage, mainCamera, camera, cars, openGate, finalBay);
    }

    static SceneObject Bay(Scene scene, string name, BusStopPlan stop)
    {
        var bay = BusStops.Bay(scene, name, stop.At, stop.Heading);
        if (stop.Berth is { } title)
        {
            var precision = bay.GetComponent<BayPrecision>()!;
            precision.title = title;
            precision.grade = ParkingGrade.Berth(BusStops.BayWidth);
        }
        return bay;
    }

    static SceneObject FinalStop(Scene scene, SceneObject cars, SceneObject mainCamera, Image parkingImage, BusStopPlan stop, string cameraName, bool revealed)
    {
        var bay = Bay(scene, FinalBayName, stop);
        // Alighting: the group appears at the front door when it opens, and the first walks to the drop-off.
        var group = scene.Create(ParkingBay.CharactersName, bay.transform);
        foreach (var r in stop.Riders) BusStops.Passenger(scene, group.transform, r.Look, r.At, r.Heading, r.Path);
        group.SetActive(false);
        BusStops.DropOff<PassengerEndPositionFinalPosition>(scene, "PassengerEndPositionFinalPosition", stop.DropOff);
        if (stop.Shelter is { } shelter) Props.Shelter(scene, shelter.At, shelter.Heading);
        var camera = BusStops.ParkingCamera(scene, cameraName, stop.Camera.At, stop.Camera.LooksAt);
        BusStops.FinalBay(bay, parkingImage, mainCamera, camera, cars, group);
        // Revealed by the boarding bay once its passenger is aboard.
        if (!revealed) bay.SetActive(false);
        return bay;
    }

    /// <summary>
    /// A stop facing north where one passenger boards: she waits by the shelter <paramref name="kerb"/> metres to the
    /// bay's right and walks to the front door when it opens; another waits on for a later bus.
    /// </summary>
    public static BusStopPlan NorthboundStop(Vector3 at, float kerb, int look, int waitingLook)
    {
        float y = at.Y + 0.08f;
        var door = new Vector3(at.X + 1.9f, at.Y, at.Z + 4.4f);
        return new(at, 0f,
            Riders: [new(look, new(at.X + kerb - 1.2f, y, at.Z + 1.5f), -90f, [new(at.X + kerb - 2.2f, y, at.Z + 3.2f), new(door.X + 0.9f, y, door.Z), new(door.X, y, door.Z)])],
            DropOff: door,
            Camera: new(new(at.X + kerb - 2f, at.Y + 3.4f, at.Z + 13f), new(at.X + kerb - 2.6f, at.Y + 1f, at.Z + 2f)))
        {
            Waiting = [new(waitingLook, new(at.X + kerb - 0.7f, y, at.Z - 1.2f), -80f)],
            Shelter = (new(at.X + kerb, at.Y, at.Z), -90f),
        };
    }
}
