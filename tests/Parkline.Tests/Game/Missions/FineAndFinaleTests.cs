/*
 * Plays the on-foot ending of a level: the walker reaches the fine position, a dialog opens, OK
 * leads to the dance question, and Yes or No leads to completion after different waits. AtTheFine
 * brings each run to the open dialog, and SecondsUntil then measures every wait on the game clock,
 * which is what lets the last test pause it. Stick values and cash go through the preferences, and
 * completion is read from a static flag.
 */
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using static Parkline.Tests.Game.Course.CourseKit;

namespace Parkline.Tests.Game.Missions;

/// <summary>
/// Shares a collection with other tests that touch static game state, so that they do not run at
/// the same time; isGameComplete would otherwise leak between them.
/// </summary>
[Collection(GameState.Name)]
public class FineAndFinaleTests
{
    /// <summary>
    /// The order matters: the opening dialog is confirmed, the driver gets out, and the stick is
    /// pushed before the trigger is sent. Without the non-zero stick values, a later zero would
    /// prove nothing.
    /// </summary>
    static OnFootRig AtTheFine(GameFixture g)
    {
        var rig = OnFootRig.Load(g);
        g.ClickOk();
        rig.Exit.ExitCarClicked();
        g.Prefs.SetFloat(PrefKeys.JoyStickValX, 0.4f);
        g.Prefs.SetFloat(PrefKeys.JoyStickValY, 0.9f);
        Enter(g.Scene, rig.Fine, Collider(g.Scene, "Walker body", ChallanPositionScript.FineTag));
        return rig;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; the game time it took from now.</summary>
    static float SecondsUntil(GameFixture g, Func<bool> done, float limit = 30f)
    {
        // Both the result and the limit run on game time, so the clock must be running when this
        // is called: at a timeScale of zero neither would advance.
        float from = g.Time.time;
        while (!done() && g.Time.time - from < limit) g.Host.Frame();
        Assert.True(done(), "did not happen within " + limit + " s");
        return g.Time.time - from;
    }

    [Fact]
    public void Reaching_the_fine_stops_the_walker_and_opens_the_dialog_once_at_a_time()
    {
        using var g = new GameFixture();
        var rig = AtTheFine(g);
        Assert.True(rig.FineDialog.activeSelf);
        // The fallback of 1 makes a missing key fail, so the zero must really have been written.
        Assert.Equal(0f, g.Prefs.GetFloat(PrefKeys.JoyStickValX, 1f));
        Assert.Equal(0f, g.Prefs.GetFloat(PrefKeys.JoyStickValY, 1f));
        Assert.False(rig.Joystick.activeSelf);
        Assert.Contains(ChallanPositionScript.JoystickOffLog, g.Host.Log.Recent);

        // Shown already: a second entry changes nothing.
        g.Prefs.SetFloat(PrefKeys.JoyStickValX, 0.5f);
        Enter(g.Scene, rig.Fine, Collider(g.Scene, "Walker again", ChallanPositionScript.FineTag));
        // A second entry handled in full would have set the stick back to zero; 0.5 shows it was
        // ignored while the dialog is open.
        Assert.Equal(0.5f, g.Prefs.GetFloat(PrefKeys.JoyStickValX));

        rig.Fine.DialougeBoxFalse();
        Assert.False(rig.FineDialog.activeSelf);
        Assert.False(rig.ParkingPath.activeSelf);
        Assert.True(rig.Passenger.activeSelf);
        Assert.True(rig.Passenger.GetComponent<Animator>()!.enabled);

        // Closed: the next entry opens it again.
        Enter(g.Scene, rig.Fine, Collider(g.Scene, "Walker back", ChallanPositionScript.FineTag));
        Assert.True(rig.FineDialog.activeSelf);
        Assert.Equal(0f, g.Prefs.GetFloat(PrefKeys.JoyStickValX, 1f));
    }

    [Theory]
    [InlineData("sitcar")]
    [InlineData("Player")]
    public void Anything_but_the_walker_passes_the_fine_position(string tag)
    {
        using var g = new GameFixture();
        var rig = OnFootRig.Load(g);
        Enter(g.Scene, rig.Fine, Collider(g.Scene, "Other", tag));
        Assert.False(rig.FineDialog.activeSelf);
        Assert.DoesNotContain(ChallanPositionScript.JoystickOffLog, g.Host.Log.Recent);
    }

    [Fact]
    public void Yes_dances_from_one_second_and_completes_eighteen_seconds_after_the_press()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var rig = AtTheFine(g);
        var music = g.Scene.Find("GPSound")!.GetComponent<AudioSource>()!;
        // Both places are noted before the dance, because the swap of figures must not move
        // anyone.
        var officerAt = rig.PlayerAnimator.transform.position;
        var harryAt = rig.Harry.transform.position;

        rig.Exit.OkButtonclicked();
        Assert.False(rig.FineDialog.activeSelf);
        Assert.False(music.enabled);
        // At 0.02 s a frame, the window allows one frame early and a little over one late.
        Assert.InRange(SecondsUntil(g, () => rig.DanceDialog.activeSelf), 0.98f, 1.03f);

        rig.Exit.DanceDialogYesButtonClicked();
        Assert.False(rig.DanceDialog.activeSelf);
        float pressed = g.Time.time;
        Assert.InRange(SecondsUntil(g, () => rig.Dancer.activeSelf), 0.98f, 1.03f);
        // The dancer appears exactly where the hidden figure stood, so the swap does not show as a
        // jump.
        Assert.Equal(officerAt, rig.Dancer.transform.position);
        Assert.False(rig.PlayerAnimator.activeSelf);
        Assert.True(rig.Harry.activeInHierarchy);
        // Without a parent, Harry stays visible when the other figure is switched off, and keeps
        // his place in the world.
        Assert.Null(rig.Harry.transform.parent);
        Assert.Equal(harryAt, rig.Harry.transform.position);
        Assert.True(rig.DanceMusic.enabled);
        Assert.True(rig.DanceMusic.isPlaying);
        Assert.False(GameplayScript.isGameComplete);

        SecondsUntil(g, () => GameplayScript.isGameComplete);
        // Counted from the press, so the second before the dance is part of the eighteen.
        Assert.InRange(g.Time.time - pressed, 17.98f, 18.03f);
    }

    [Fact]
    public void No_completes_two_seconds_after_the_press_without_a_dance()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var rig = AtTheFine(g);
        g.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        g.Prefs.SetInt(PrefKeys.CurrentLevelOf(1), 3);
        g.Prefs.SetInt(PrefKeys.UserCash, 100);
        rig.Exit.OkButtonclicked();
        SecondsUntil(g, () => rig.DanceDialog.activeSelf);

        rig.Exit.DanceDialogNoButtonClicked();
        Assert.False(rig.DanceDialog.activeSelf);
        Assert.InRange(SecondsUntil(g, () => GameplayScript.isGameComplete), 1.98f, 2.03f);
        // 100 plus a reward of 1500 for level 3.
        Assert.Equal(1600, g.Prefs.GetInt(PrefKeys.UserCash));
        // Longer than the eighteen seconds of the Yes path, so a dance left pending would have
        // shown itself.
        g.Host.Seconds(20f);
        Assert.False(rig.Dancer.activeSelf);
        Assert.True(rig.PlayerAnimator.activeSelf);
        Assert.False(rig.DanceMusic.enabled);
    }

    [Fact]
    public void The_finale_waits_while_the_game_is_paused()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        var rig = AtTheFine(g);
        rig.Exit.OkButtonclicked();
        g.Time.timeScale = 0f;
        // Three times the wait for the question, yet no game time passes and it must not appear.
        g.Host.Seconds(3f);
        Assert.False(rig.DanceDialog.activeSelf);
        g.Time.timeScale = 1f;
        SecondsUntil(g, () => rig.DanceDialog.activeSelf);

        rig.Exit.DanceDialogYesButtonClicked();
        g.Host.Seconds(0.5f);
        g.Time.timeScale = 0f;
        // Well past eighteen seconds of frames, with only half a second of the wait used up.
        g.Host.Seconds(30f);
        Assert.False(rig.Dancer.activeSelf);
        Assert.False(GameplayScript.isGameComplete);
        g.Time.timeScale = 1f;
        // Half a second of the eighteen went by before the pause.
        Assert.InRange(SecondsUntil(g, () => GameplayScript.isGameComplete), 17.45f, 17.53f);
        Assert.True(rig.Dancer.activeSelf);
    }
}
