/*
 * Runs the control bindings over an in-memory preference store. Build registers four controls and
 * then attaches the store, which is when saved codes replace defaults, so a test that wants stored
 * or damaged values must set them before calling it. Each control here has two keyboard slots and
 * a gamepad slot, and "go" carries a fixed stick input besides.
 */
namespace Parkline.Tests.Platform;

/// <summary>Rebindable controls: stored as key codes, damage falls back, conflicts are found, a reset restores all.</summary>
public class ControlBindingsTests
{
    static ControlBindings Build(PreferenceStore prefs, GameLog log)
    {
        var b = new ControlBindings();
        b.Register("go", "Go", true, ["Up", "W", "Pad.RT"], "Pad.StickUp");
        // The null leaves the second keyboard slot empty.
        b.Register("reset", "Reset", true, ["R", null, "Pad.Y"]);
        b.Register("door", "Door", false, ["O", "E", "Pad.X"]);
        b.Register("exit", "Exit", false, ["E", null, "Pad.X"]);
        b.Attach(prefs, log);
        return b;
    }

    [Fact]
    public void A_rebound_slot_is_stored_and_read_back_and_the_stick_still_goes_with_it()
    {
        var prefs = PreferenceStore.InMemory();
        var b = Build(prefs, new GameLog());
        var go = b.Find("go")!;
        b.Bind(go, 0, "G");
        Assert.Equal(["G", "W", "Pad.RT", "Pad.StickUp"], go.Keys);
        // Slot 0 is saved under ".1", one above its index, while the gamepad slot uses ".pad".
        Assert.Equal(KeyNames.CodeOf("G"), prefs.GetInt("settings.bind.go.1"));

        var again = Build(prefs, new GameLog()).Find("go")!;
        Assert.Equal("G", again[0]);
        Assert.Equal(["G", "W", "Pad.RT", "Pad.StickUp"], again.Keys);
    }

    [Theory]
    [InlineData("settings.bind.go.1", 9999)]
    [InlineData("settings.bind.go.pad", 0)]
    [InlineData("settings.bind.go.2", -7)]
    public void A_damaged_or_unfit_code_falls_back_to_the_default_with_a_log_line(string key, int code)
    {
        var log = new GameLog();
        var prefs = PreferenceStore.InMemory(log);
        prefs.SetInt(key, code);
        var go = Build(prefs, log).Find("go")!;
        Assert.Equal(["Up", "W", "Pad.RT", "Pad.StickUp"], go.Keys);
        Assert.Contains(log.Recent, l => l.Contains(key) && l.Contains("default"));
    }

    [Fact]
    public void Conflicts_are_keys_shared_with_a_driving_control_not_between_controls_of_different_places()
    {
        var b = Build(PreferenceStore.InMemory(), new GameLog());
        var (go, reset, door, exit) = (b.Find("go")!, b.Find("reset")!, b.Find("door")!, b.Find("exit")!);
        // E opens the door at a bus stop and gets out elsewhere: never both at once.
        Assert.Null(b.ConflictOf(door, 1));
        Assert.Null(b.ConflictOf(exit, 0));

        b.Bind(reset, 0, "W");
        // W is also the second key of "go", a driving control, so the clash shows from both sides.
        Assert.Same(go, b.ConflictOf(reset, 0));
        Assert.Same(reset, b.ConflictOf(go, 1));
        // "exit" is not a driving control itself, but one driving partner is enough for a
        // conflict.
        b.Bind(exit, ControlAction.PadSlot, "Pad.RT");
        Assert.Same(go, b.ConflictOf(exit, ControlAction.PadSlot));

        // Resets in place: the control references taken above stay valid and show the defaults
        // again.
        b.ResetToDefaults();
        Assert.Null(b.ConflictOf(go, 1));
        Assert.Equal("R", reset[0]);
        Assert.Equal("Pad.X", exit[ControlAction.PadSlot]);
    }

    [Fact]
    public void A_key_moves_within_a_control_and_slots_take_only_their_kind()
    {
        var b = Build(PreferenceStore.InMemory(), new GameLog());
        var go = b.Find("go")!;
        // W sat in slot 1; binding it to slot 0 takes it from there, so the control does not hold
        // the key twice.
        b.Bind(go, 0, "W");
        Assert.Equal("W", go[0]);
        Assert.Null(go[1]);
        Assert.Throws<ArgumentException>(() => b.Bind(go, 0, "Pad.A"));
        Assert.Throws<ArgumentException>(() => b.Bind(go, ControlAction.PadSlot, "Q"));
        Assert.Throws<ArgumentException>(() => b.Bind(go, 0, "NoSuchKey"));
        // A refused binding leaves the slot as it was.
        Assert.Equal("Pad.RT", go[ControlAction.PadSlot]);
    }
}
