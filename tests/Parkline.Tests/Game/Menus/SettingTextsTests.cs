/*
 * Pins the wording of the player settings: the label of each one, the text of each value and the
 * order in which they are listed. Rows holds the expected texts and serves both the theory that
 * reads them through SettingTexts and the fact that compares its keys with PlayerSettings.All. The
 * remaining tests put bad values into an in-memory store, construct PlayerSettings over it and
 * read the warnings it logs.
 */
using Parkline.Game.Menus;

namespace Parkline.Tests.Game.Menus;

[Collection(GameState.Name)]
public class SettingTextsTests
{
    /// <summary>Every row as the settings screen and the pause dialog have always shown it: key, label, each value's text.</summary>
    public static TheoryData<string, string, string> Rows => new()
    {
        { "settings.masterVolume", "MASTER VOLUME", "0% 10% 20% 30% 40% 50% 60% 70% 80% 90% 100%" },
        { "settings.musicVolume", "MUSIC VOLUME", "0% 10% 20% 30% 40% 50% 60% 70% 80% 90% 100%" },
        { "settings.effectsVolume", "EFFECTS VOLUME", "0% 10% 20% 30% 40% 50% 60% 70% 80% 90% 100%" },
        { "settings.fullscreen", "DISPLAY", "WINDOW|FULL SCREEN" },
        { "settings.resolution", "WINDOW SIZE", "1280 x 720|1600 x 900|1920 x 1080|2560 x 1440" },
        { "settings.vsync", "VSYNC", "OFF ON" },
        { "settings.fpsCap", "FRAME CAP", "30 60 120 144 NONE" },
        { "settings.shadows", "SHADOWS", "OFF LOW HIGH" },
        { "settings.antiAliasing", "ANTI-ALIASING", "OFF 4X" },
        { "settings.fieldOfView", "FIELD OF VIEW", "50° 55° 60° 65° 70° 75° 80° 85° 90°" },
        { "settings.cameraDistance", "CAMERA DISTANCE", "70% 80% 90% 100% 110% 120% 130% 140% 150%" },
        { "settings.cameraSensitivity", "CAMERA SENSITIVITY", "25% 50% 75% 100% 125% 150% 175% 200%" },
        { "settings.hudScale", "HUD SCALE", "70% 80% 90% 100% 110% 120% 130%" },
        { "settings.touchControls", "TOUCH CONTROLS", "AUTO ALWAYS NEVER" },
        { "settings.speedUnits", "SPEED", "KM/H MPH" },
        { "settings.reversingCamera", "REVERSING CAMERA", "OFF ON" },
        { "settings.parkingSensors", "PARKING SENSORS", "OFF ON" },
        { "settings.sideMirrors", "SIDE MIRRORS", "OFF ON" },
    };

    /// <summary>
    /// A row whose texts contain spaces separates them with a bar: "WINDOW|FULL SCREEN" gives two
    /// texts, where a split at spaces would give three.
    /// </summary>
    static string[] Split(string texts) => texts.Split(texts.Contains('|') ? '|' : ' ');

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_setting_reads_as_it_always_has(string key, string label, string texts)
    {
        // Single also fails if two settings share a key.
        var setting = PlayerSettings.All.Single(s => s.Key == key);
        Assert.Equal(label, SettingTexts.Label(setting));
        Assert.Equal(Split(texts), SettingTexts.Names(setting));
        // Names gives the whole list at once and NameOf one text per value; both must follow the
        // order of setting.Values.
        Assert.Equal(Split(texts), setting.Values.Select(v => SettingTexts.NameOf(setting, v)));
        // A number that is not among the values gives a question mark instead of an exception.
        Assert.Equal("?", SettingTexts.NameOf(setting, 12345));
    }

    /// <summary>
    /// Catches what the theory cannot: a setting added without a row, or one moved to another
    /// place.
    /// </summary>
    [Fact]
    public void Every_setting_of_the_engine_has_its_texts_in_the_screens_order() =>
        Assert.Equal(Rows.Select(row => (string)row[0]), PlayerSettings.All.Select(s => s.Key));

    /// <summary>
    /// A bad value goes to the default, not to its nearest neighbour: 57 is closest to 55 but
    /// becomes 60°. The frame cap lists 0 last, the value shown as NONE.
    /// </summary>
    [Theory]
    [InlineData("settings.shadows", 5, "setting settings.shadows = 5 is not one of its values (0, 1, 2); using its default HIGH")]
    [InlineData("settings.fieldOfView", 57, "setting settings.fieldOfView = 57 is not one of its values (50, 55, 60, 65, 70, 75, 80, 85, 90); using its default 60°")]
    [InlineData("settings.fpsCap", 59, "setting settings.fpsCap = 59 is not one of its values (30, 60, 120, 144, 0); using its default 60")]
    public void A_damaged_setting_is_logged_with_the_words_the_player_sees(string key, int stored, string line)
    {
        using var g = new GameFixture();
        var log = new GameLog();
        var prefs = PreferenceStore.InMemory(log);
        // Must be stored before PlayerSettings is constructed, since the constructor does the
        // checking and logging.
        prefs.SetInt(key, stored);
        _ = new PlayerSettings(prefs, log);
        Assert.Contains("warning: " + line, log.Recent);
    }

    [Fact]
    public void A_setting_stored_as_a_float_names_its_default_in_words()
    {
        using var g = new GameFixture();
        var log = new GameLog();
        var prefs = PreferenceStore.InMemory(log);
        prefs.SetFloat("settings.speedUnits", 1.5f);
        _ = new PlayerSettings(prefs, log);
        // Only the start and end are compared, which leaves open how the stored 1.5 is written
        // between them.
        Assert.Contains(log.Recent, l => l.StartsWith("warning: setting settings.speedUnits is stored as ", StringComparison.Ordinal)
            && l.EndsWith(", not a whole number; using its default KM/H", StringComparison.Ordinal));
    }
}
