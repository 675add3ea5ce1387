namespace Parkline.Game.Play;

/// <summary>
/// The WATCH REPLAY button of the result dialogs: ends the run's recording there and asks the window to play it back
/// (with pause, speed and cameras); the dialog is still open when it ends. A headless run has no window and ignores it.
/// </summary>
public sealed class WatchReplay : Behaviour
{
    public void WatchReplayClicked()
    {
        var recorder = Engine.Recorder;
        recorder.End();
        if (recorder.Last is { } run && run.Scene == Scene.name) Engine.WatchRequested = run;
        else Debug.Warning("no replay of this run to watch");
    }
}
