/*
 * Builds the two end-of-level dialogs, both inactive, and gives them to GameplayScript together
 * with the reward text. Each blocker carries its own script for its next, restart and home
 * buttons. Replay is different: one WatchReplay component on the shared scripts object serves both
 * dialogs, so it has to be added before either replay button is wired.
 */
using Parkline.Game.Menus;
using Parkline.Game.Play;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs.Shell;

/// <summary>The result dialogs, opened by the end-of-level sequences: level complete with its reward and records, and level failed.</summary>
internal static class ResultDialogs
{
    public static void Build(Scene scene, SceneObject canvas, SceneObject scripts, GameplayScript gameplay)
    {
        var complete = Blocker(scene, "GameCompleteDialog", canvas.transform).Inactive();
        var completeScript = complete.AddComponent<GameCompleteScript>();
        var completeBox = Panel(scene, "CompleteBox", complete.transform, DialogFill).Place(Center, V(0, 0), V(RecordsKit.BoxWidth, RecordsKit.BoxHeight));
        Label(scene, "CompleteTitle", completeBox.transform, "LEVEL COMPLETE", 46f, color: Accent).Place(TopCenter, V(0, 20), V(600, 64));
        Label(scene, "RewardCaption", completeBox.transform, "REWARD  (" + GarageLabels.Currency + ")", 22f).Place(TopCenter, V(0, 88), V(400, 28));
        // The zero is only a starting text; the gameplay script receives this label below so that
        // it can write the reward.
        var reward = Label(scene, "RewardText", completeBox.transform, "0", 44f, color: Color.Hex(0x7CE38B)).Place(TopCenter, V(0, 114), V(400, 56));
        // The records card goes into the same box, whose size comes from RecordsKit, so the card
        // and the box are sized in one place.
        RecordsKit.CompletionCard(scene, scripts, completeBox.transform);
        Button(scene, "NextButton", completeBox.transform, "NEXT", completeScript, nameof(GameCompleteScript.NextButtonClicked), GoFill).Place(BottomCenter, V(150, -36), V(240, 76))
            .Keys("Next level", "Return", "Pad.A");
        Button(scene, "CompleteHomeButton", completeBox.transform, "HOME", completeScript, nameof(GameCompleteScript.HomeButtonClicked), DangerFill).Place(BottomCenter, V(-150, -36), V(240, 76));
        // Sits on the scripts object and not on a dialog, so it does not depend on which of the
        // two is active.
        var watch = scripts.AddComponent<WatchReplay>();
        // Its lower edge at 124 clears the row beneath, which ends at 36 + 76 = 112. The fail
        // dialog repeats these numbers.
        Button(scene, "CompleteReplayButton", completeBox.transform, "WATCH REPLAY", watch, nameof(WatchReplay.WatchReplayClicked), ButtonFill, 22f)
            .Place(BottomCenter, V(0, -124), V(240, 50)).Keys("Watch the replay", "Tab");
        gameplay.GameCompleteDialog = complete;
        gameplay.RewardText = TextOf(reward);

        // The fail dialog repeats the pattern: inactive blocker first, then its script, then the
        // buttons that need that script as their target.
        var fail = Blocker(scene, "GameFailDialog", canvas.transform).Inactive();
        var failScript = fail.AddComponent<GameFailScript>();
        var failBox = Panel(scene, "FailBox", fail.transform, DialogFill).Place(Center, V(0, 0), V(680, 360));
        Label(scene, "FailTitle", failBox.transform, "LEVEL FAILED", 46f, color: Color.Hex(0xFF6B5E)).Place(TopCenter, V(0, 40), V(600, 70));
        Label(scene, "FailHint", failBox.transform, "Try again: watch the clock and drive with care.", 26f).Place(TopCenter, V(0, 130), V(600, 50));
        Button(scene, "FailRestartButton", failBox.transform, "RESTART", failScript, nameof(GameFailScript.RestartButtonClicked), GoFill).Place(BottomCenter, V(150, -36), V(240, 76))
            .Keys("Try again", "Return", "Pad.A");
        Button(scene, "FailHomeButton", failBox.transform, "HOME", failScript, nameof(GameFailScript.HomeButtonClicked), DangerFill).Place(BottomCenter, V(-150, -36), V(240, 76));
        Button(scene, "FailReplayButton", failBox.transform, "WATCH REPLAY", watch, nameof(WatchReplay.WatchReplayClicked), ButtonFill, 22f)
            .Place(BottomCenter, V(0, -124), V(240, 50)).Keys("Watch the replay", "Tab");
        gameplay.GameFailDialog = fail;
    }
}
