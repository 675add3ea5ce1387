using System.Numerics;
using Parkline.Game.Play;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>The guidance of a level, as built into its HUD.</summary>
public sealed class GuidanceParts
{
    public required GoalTracker Tracker { get; init; }
    public required GoalMarker Marker { get; init; }
    public required GoalMarker GateMarker { get; init; }
    public required Minimap Map { get; init; }
}

/// <summary>
/// What tells the player where to go: the markers over the next goal and the next arcade gate (drawn under every
/// button), and, round the edges where no button sits, the step beside the banner, the time-trial line beside the
/// clock, the minimap in the top left corner under them and the prompt of the moment above the speedometer.
/// </summary>
public static class GuidanceHud
{
    public const string StepName = "GoalStep";
    public const string TrialName = "TrialLine";
    public const string PromptName = "GuidePrompt";
    public const string PromptTextName = "GuidePromptText";
    public const string MapName = "Minimap";
    public const string BriefName = "MissionBrief";

    /// <summary>Where the minimap's plate lies on the HUD and its size, in canvas units from the top left.</summary>
    public static readonly Vector2 MapAt = V(16, 152), MapSize = V(200, 200);

    // Rimmed by the HUD's own look, so the plates keep their edge at night.
    static readonly Color Plate = HudLook.PlateFill;

    /// <summary>
    /// The tracker, its panels and the two markers; built before the HUD's controls, so that every control draws
    /// over them and none is covered.
    /// </summary>
    public static GuidanceParts Layers(Scene scene, Transform hud, LevelInfo info)
    {
        var root = Group(scene, "Guidance", hud);
        var tracker = root.AddComponent<GoalTracker>();
        tracker.objective = info.Objective;
        tracker.afloat = info.Afloat;

        var stepPlate = Panel(scene, "GoalStepPlate", root.transform, Plate).Place(TopLeft, V(16, 88), V(300, 56)).Backed(scene);
        stepPlate.GetComponent<Image>()!.raycastTarget = false;
        tracker.stepText = TextOf(Label(scene, StepName, stepPlate.transform, "", 19f).Fill(8f));
        tracker.stepPlate = stepPlate;

        // Beside the clock, between the banner and the clock's plate.
        var trial = Panel(scene, TrialName, root.transform, Plate).Place(TopCenter, V(-213, 16), V(190, 64)).Backed(scene);
        trial.GetComponent<Image>()!.raycastTarget = false;
        Label(scene, "TrialCaption", trial.transform, GameplayScript.ObjectiveTimeTrial, 14f).Place(TopCenter, V(0, 4), V(184, 20));
        tracker.trialText = TextOf(Label(scene, "TrialText", trial.transform, "", 26f, color: Accent).Place(BottomCenter, V(0, -4), V(184, 36)));
        tracker.trialPlate = trial;
        trial.SetActive(false);

        var mapPlate = Panel(scene, MapName, root.transform, Plate).Place(TopLeft, MapAt, MapSize).Backed(scene);
        mapPlate.GetComponent<Image>()!.raycastTarget = false;
        var mapShapes = scene.Create("MinimapShapes", mapPlate.transform);
        mapShapes.AddComponent<UiRect>().Stretch(5f);
        var shapes = mapShapes.AddComponent<UiShapes>();
        Label(scene, "MinimapNorth", mapPlate.transform, "N", 14f, color: Accent).Place(TopCenter, V(0, 2), V(20, 18));
        var map = mapPlate.AddComponent<Minimap>();
        map.tracker = tracker;
        map.map = shapes;
        map.afloat = info.Afloat;

        var prompt = Panel(scene, PromptName, root.transform, Plate).Place(BottomCenter, V(0, -24), V(400, 46)).Backed(scene);
        prompt.GetComponent<Image>()!.raycastTarget = false;
        tracker.promptText = TextOf(Label(scene, PromptTextName, prompt.transform, "", 22f, color: Color.Hex(0xFFE08A)));
        tracker.promptPanel = prompt;
        prompt.SetActive(false);

        // Over the guidance's own panels, under every control built after them.
        // The goal's first: the gate's marker, placed after it in each frame, steps aside from it.
        var goal = Marker(scene, root.transform, "GoalMarker", tracker, checkpoint: false, Minimap.GoalColour, 26f);
        var gate = Marker(scene, root.transform, "GateMarker", tracker, checkpoint: true, Minimap.GateColour, 20f);
        gate.yieldTo = goal;
        // Pinned to the left edge, neither marker covers the minimap.
        goal.keepOff = gate.keepOff = new Vector4(MapAt.X, MapAt.Y, MapSize.X, MapSize.Y);
        return new GuidanceParts { Tracker = tracker, Marker = goal, GateMarker = gate, Map = map };
    }

    static GoalMarker Marker(Scene scene, Transform parent, string name, GoalTracker tracker, bool checkpoint, Color colour, float radius)
    {
        var layer = Group(scene, name, parent);
        var shapes = layer.AddComponent<UiShapes>();
        shapes.clip = false;
        var text = Label(scene, name + "Distance", layer.transform, "", checkpoint ? 13f : 16f, color: TextLight);
        TextOf(text).bold = true;
        text.SetActive(false);
        var marker = layer.AddComponent<GoalMarker>();
        marker.tracker = tracker;
        marker.checkpoint = checkpoint;
        marker.shapes = shapes;
        marker.distanceText = TextOf(text);
        marker.colour = colour;
        marker.radius = radius;
        return marker;
    }

    /// <summary>The mission told again in the briefing of time trial and arcade, under their objective.</summary>
    public static void Brief(Scene scene, GuidanceParts parts, Transform objectiveBox, Text briefingObjective)
    {
        var brief = Label(scene, BriefName, objectiveBox, "", 21f).Place(Center, V(0, 10), V(640, 130));
        brief.SetActive(false);
        parts.Tracker.missionBrief = TextOf(brief);
        parts.Tracker.briefingObjective = briefingObjective;
    }
}
