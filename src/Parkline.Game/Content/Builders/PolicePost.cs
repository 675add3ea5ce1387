using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Models;
using Parkline.Game.Content.Prefabs;
using static Parkline.Game.Content.Kit.Buildings;
using static Parkline.Game.Content.Kit.Cars;
using static Parkline.Game.Content.Kit.Props;
using static Parkline.Game.Content.Kit.Roads;

namespace Parkline.Game.Content.Builders;

/// <summary>
/// The driver on foot and the fine: where the character waits hidden until he first gets out and the way he faces,
/// where the officer stands and faces, and the fine dialog's title and words.
/// </summary>
public sealed record FinePlan(Vector3 DriverStart, float DriverHeading, Vector3 OfficerAt, float OfficerHeading, string Title, string Text);

/// <summary>A building of the post: its name, where it stands, its heading, its size, wall and roof colours and sign.</summary>
public sealed record PostBuilding(string Name, Vector3 At, float Heading, Vector3 Size, uint Wall, uint Roof, string? Sign = null);

/// <summary>
/// A police post by the road: the yellow bay the player parks in, the post's buildings, the patrol car and a line of
/// cones (the first, the step to the next, how many), the fine, the spot where the walking driver pays and the clerk
/// who comes to the booth's window once it is paid (look, place, heading).
/// </summary>
public sealed record PolicePostPlan(BayPlace Bay, PostBuilding[] Buildings, (Vector3 At, float Heading) PatrolCar, (Vector3 First, Vector3 Step, int Count) Cones,
    FinePlan Fine, Vector3 FineSpot, (int Look, Vector3 At, float Heading) Clerk);

/// <summary>
/// Builds the fine missions: getting out and walking with the fine's finale (<see cref="OnFoot"/>, shared with the
/// traffic stop), and the police post where the player parks, walks to the officer and settles the fine.
/// </summary>
public static class PolicePost
{
    public const string FineSpotName = "ChallanPosition";

    /// <summary>The driver on foot and the fine's finale, wired into the exit script.</summary>
    public static FineParts OnFoot(Scene scene, LevelShellParts shell, FinePlan plan)
    {
        var foot = OnFootKit.Build(scene, shell, plan.DriverStart, plan.DriverHeading);
        return OnFootKit.Finale(scene, shell, foot.Exit, plan.OfficerAt, plan.OfficerHeading, plan.Title, plan.Text);
    }

    /// <summary>The post and its bay; in a level built with vehicles, the fine and the clerk too.</summary>
    public static void Build(Scene scene, LevelShellParts shell, PolicePostPlan plan)
    {
        var bay = Marking(scene, plan.Bay.Name, null, plan.Bay.At, plan.Bay.Size.X, plan.Bay.Size.Y, BayYellow);
        foreach (var b in plan.Buildings) Building(scene, b.Name, b.At, b.Heading, b.Size, Color.Hex(b.Wall), Color.Hex(b.Roof), b.Sign);
        PoliceCar(scene, "PoliceCar", plan.PatrolCar.At, plan.PatrolCar.Heading);
        var (first, step, count) = plan.Cones;
        for (int i = 0; i < count; i++) TrafficCone(scene, first + step * i);

        // Built without vehicles (a bare frame), the post is only its place.
        if (shell.Driving is null) return;
        var fine = OnFoot(scene, shell, plan.Fine);
        var clerk = People.Passenger(scene, "BoothClerk", plan.Clerk.Look);
        clerk.transform.position = plan.Clerk.At;
        clerk.transform.eulerAngles = new Vector3(0f, plan.Clerk.Heading, 0f);
        clerk.GetComponent<Animator>()!.enabled = false;
        clerk.SetActive(false);
        OnFootKit.FineSpot(scene, null, FineSpotName, plan.FineSpot, fine.FineDialog, clerk, bay);
    }
}
