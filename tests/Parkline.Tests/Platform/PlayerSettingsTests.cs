/*
 * Checks how PlayerSettings reads, steps, applies and keeps values on top of a PreferenceStore. A
 * value goes in either through the store, before the settings are built over it, or through Step
 * and Set. It is then read back through the indexer, the store's own getters, or the Recorder that
 * stands as the backend. Tests that need a store build a fresh one in memory, so no state passes
 * from one test to another.
 */
namespace Parkline.Tests.Platform;

/// <summary>The player's settings in the store: defaults, damage, stepping, applying and keeping.</summary>
public class PlayerSettingsTests
{
    /// <summary>
    /// Notes the volume at the moment of each Apply, so the list is a history of calls and an apply
    /// without a change would show as a repeated number.
    /// </summary>
    sealed class Recorder : ISettingsBackend
    {
        public List<int> MasterVolumes { get; } = new();
        public void Apply(PlayerSettings s) => MasterVolumes.Add(s[PlayerSettings.MasterVolume]);
    }

    /// <summary>
    /// Where the last two numbers match, the value is accepted: 0 for fpsCap or sideMirrors is a
    /// real choice, not a missing one. The other rows must read as the default, so 57 for
    /// fieldOfView gives 60.
    /// </summary>
    [Theory]
    [InlineData("settings.fieldOfView", 500, 60)]
    [InlineData("settings.fieldOfView", 57, 60)]
    [InlineData("settings.shadows", -1, 2)]
    [InlineData("settings.fpsCap", 59, 60)]
    [InlineData("settings.fpsCap", 0, 0)]
    [InlineData("settings.touchControls", 2, 2)]
    [InlineData("settings.sideMirrors", 2, 1)]
    [InlineData("settings.sideMirrors", 0, 0)]
    public void A_stored_value_the_setting_does_not_take_falls_back_to_its_default_with_a_log_line(string key, int stored, int expected)
    {
        var log = new GameLog();
        var prefs = PreferenceStore.InMemory(log);
        prefs.SetInt(key, stored);
        var settings = new PlayerSettings(prefs, log);
        var setting = PlayerSettings.All.Single(s => s.Key == key);

        Assert.Equal(expected, settings[setting]);
        // No refused value in the rows equals its default, so the two numbers differ exactly when
        // a log line is due: 59 against 60 needs one, 0 against 0 must have none.
        bool fellBack = expected != stored;
        Assert.Equal(fellBack, log.Recent.Any(l => l.Contains(key) && l.Contains("default")));
        // The damaged value is left where it was until the player sets a new one.
        Assert.Equal(stored, prefs.GetInt(key));
    }

    [Fact]
    public void A_setting_stored_as_a_float_falls_back_and_says_so()
    {
        var log = new GameLog();
        var prefs = PreferenceStore.InMemory(log);
        // The key exists but holds the other kind of value. The 0.5 must not be rounded or scaled
        // into a volume.
        prefs.SetFloat("settings.masterVolume", 0.5f);
        var settings = new PlayerSettings(prefs, log);
        Assert.Equal(100, settings[PlayerSettings.MasterVolume]);
        Assert.Contains(log.Recent, l => l.Contains("settings.masterVolume") && l.Contains("not a whole number"));
    }

    [Fact]
    public void Stepping_stops_at_the_ends_stores_at_once_and_applies_each_change_once()
    {
        var prefs = PreferenceStore.InMemory();
        var settings = new PlayerSettings(prefs, new GameLog());
        var backend = new Recorder();
        settings.Backend = backend;
        var changed = new List<Setting>();
        // Subscribed after the backend is attached, so the apply made on attaching has no part in
        // this count: 11 applies, but 10 changes.
        settings.Changed += changed.Add;

        settings.Step(PlayerSettings.MasterVolume, 1);
        Assert.Equal(100, settings[PlayerSettings.MasterVolume]);
        // Ten steps reach 0; the last two start there and must add neither an apply nor an event.
        for (int i = 0; i < 12; i++) settings.Step(PlayerSettings.MasterVolume, -1);
        Assert.Equal(0, settings[PlayerSettings.MasterVolume]);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, prefs.GetInt("settings.masterVolume", -1));
        // Attached once, then one apply per real change (100 → 0 in ten steps).
        Assert.Equal([100, 90, 80, 70, 60, 50, 40, 30, 20, 10, 0], backend.MasterVolumes);
        Assert.Equal(10, changed.Count);

        // A value outside the setting's choices is refused with an exception, not rounded, and the
        // earlier value stays.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.Set(PlayerSettings.FieldOfView, 61));
        Assert.Equal(60, settings[PlayerSettings.FieldOfView]);

        settings.ResetAll();
        Assert.Equal(100, settings[PlayerSettings.MasterVolume]);
    }

    [Fact]
    public void Settings_come_back_from_the_saved_file()
    {
        var storage = new MemoryPreferenceStorage();
        var first = new PreferenceStore(storage);
        var settings = new PlayerSettings(first, new GameLog());
        settings.Set(PlayerSettings.SpeedUnits, 1);
        settings.Set(PlayerSettings.Shadows, 0);
        settings.Set(PlayerSettings.SideMirrors, 0);
        first.Save();

        // The second store shares nothing with the first but the storage, so it sees what Save put
        // there. The two settings checked last were not set above and must read as their defaults.
        var again = new PlayerSettings(new PreferenceStore(storage), new GameLog());
        Assert.Equal(1, again[PlayerSettings.SpeedUnits]);
        Assert.Equal(0, again[PlayerSettings.Shadows]);
        Assert.Equal(0, again[PlayerSettings.SideMirrors]);
        Assert.Equal(1, again[PlayerSettings.ReversingCamera]);
        Assert.Equal(60, again[PlayerSettings.FieldOfView]);
    }

    [Fact]
    public void No_setting_key_is_one_of_the_game_s_progress_keys()
    {
        foreach (var s in PlayerSettings.All)
            Assert.StartsWith(PlayerSettings.Prefix, s.Key);
        // Two settings under one key would overwrite each other in the store.
        Assert.Equal(PlayerSettings.All.Length, PlayerSettings.All.Select(s => s.Key).Distinct().Count());
    }
}
