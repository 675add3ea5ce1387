/*
 * Builds the objective box on a full-screen blocker and shares it out: the dialog script gets the
 * blocker and the OK click, the gameplay script the objective text, and the guidance builder the
 * box with that same text.
 */
using Parkline.Game.Play;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs.Shell;

/// <summary>The level's briefing: open when the level loads, covering the HUD until OK.</summary>
internal static class BriefingDialog
{
    public static void Build(Scene scene, SceneObject canvas, ObjectiveDialogScript objective, GameplayScript gameplay, GuidanceParts guidance, LevelInfo info)
    {
        var objDialog = Blocker(scene, "ObjectiveDialog", canvas.transform);
        var objBox = Panel(scene, "ObjectiveBox", objDialog.transform, DialogFill).Place(Center, V(0, 0), V(720, 400));
        Label(scene, "ObjectiveTitle", objBox.transform, $"LEVEL {info.Number}: {info.Title.ToUpperInvariant()}", 38f, color: Accent)
            .Place(TopCenter, V(0, 24), V(660, 60));
        var objText = Label(scene, "objectivetext", objBox.transform, info.Objective, 28f).Place(Center, V(0, -10), V(640, 180));
        Button(scene, "OkButton", objBox.transform, "OK", objective, nameof(ObjectiveDialogScript.OkButtonClicked), GoFill, 34f)
            .Place(BottomCenter, V(0, -28), V(220, 72)).Keys("Start the level", "Return", "Space", "Pad.A");
        // The blocker is never made inactive here, unlike those of the pause and result dialogs,
        // so the briefing shows from the start and the script needs this reference to close it.
        objective.ObjectiveDialog = objDialog;
        gameplay.objectivetext = TextOf(objText);
        GuidanceHud.Brief(scene, guidance, objBox.transform, TextOf(objText));
    }
}
