using System.Globalization;

namespace Parkline.Platform.Settings;

/// <summary>
/// One of the player's settings: a whole number kept in the preference store under its own key, with the values it may
/// take. Either a range (from its lowest to its highest value by a step) or a list of choices. What the player reads for
/// it, its label and the text of each value, the game gives.
/// </summary>
public sealed class Setting
{
    internal Setting(string key, int defaultValue, int[] values)
    {
        Key = key;
        Default = defaultValue;
        Values = values;
    }

    public string Key { get; }

    public int Default { get; }

    /// <summary>Every value it may take, in the order the screen steps through them.</summary>
    public IReadOnlyList<int> Values { get; }

    public int IndexOf(int value)
    {
        for (int i = 0; i < Values.Count; i++)
            if (Values[i] == value) return i;
        return -1;
    }

    public bool Allows(int value) => IndexOf(value) >= 0;

    /// <summary>A range in steps.</summary>
    internal static Setting Range(string key, int min, int max, int step, int defaultValue)
    {
        var values = new List<int>();
        for (int v = min; v <= max; v += step) values.Add(v);
        return new Setting(key, defaultValue, values.ToArray());
    }

    internal static Setting Choice(string key, int defaultValue, params int[] values) => new(key, defaultValue, values);
}

/// <summary>Applies what a setting changes outside the game's own code: the window, the picture, the sound.</summary>
public interface ISettingsBackend
{
    /// <summary>Called once when the backend attaches and again after every change.</summary>
    void Apply(PlayerSettings settings);
}

/// <summary>
/// The player's settings: sound levels, display, picture, camera, HUD, controls and units. Each lives in the
/// preference store under a "settings." key of its own, is read once at start (a damaged or out-of-range value falls back
/// to its default with a log line) and is applied at once when changed.
/// </summary>
public sealed class PlayerSettings
{
    public const string Prefix = "settings.";

    public static readonly Setting MasterVolume = Setting.Range(Prefix + "masterVolume", 0, 100, 10, 100);
    public static readonly Setting MusicVolume = Setting.Range(Prefix + "musicVolume", 0, 100, 10, 80);
    public static readonly Setting EffectsVolume = Setting.Range(Prefix + "effectsVolume", 0, 100, 10, 100);
    /// <summary>0 a window, 1 full screen.</summary>
    public static readonly Setting Fullscreen = Setting.Choice(Prefix + "fullscreen", 0, 0, 1);
    /// <summary>An entry of <see cref="WindowSizes"/>.</summary>
    public static readonly Setting Resolution = Setting.Choice(Prefix + "resolution", 0, 0, 1, 2, 3);
    public static readonly Setting VSync = Setting.Choice(Prefix + "vsync", 1, 0, 1);

    /// <summary>Frames a second at most; 0 is no cap. The window's own default is 60.</summary>
    public static readonly Setting FpsCap = Setting.Choice(Prefix + "fpsCap", 60, 30, 60, 120, 144, 0);
    /// <summary>0 off, 1 low, 2 high.</summary>
    public static readonly Setting Shadows = Setting.Choice(Prefix + "shadows", 2, 0, 1, 2);
    /// <summary>Multisampling is chosen as the window opens, so a change holds from the next start. 0 off, 1 four samples.</summary>
    public static readonly Setting AntiAliasing = Setting.Choice(Prefix + "antiAliasing", 0, 0, 1);
    /// <summary>Degrees.</summary>
    public static readonly Setting FieldOfView = Setting.Range(Prefix + "fieldOfView", 50, 90, 5, 60);
    public static readonly Setting CameraDistance = Setting.Range(Prefix + "cameraDistance", 70, 150, 10, 100);
    public static readonly Setting CameraSensitivity = Setting.Range(Prefix + "cameraSensitivity", 25, 200, 25, 100);
    public static readonly Setting HudScale = Setting.Range(Prefix + "hudScale", 70, 130, 10, 100);
    public static readonly Setting TouchControls = Setting.Choice(Prefix + "touchControls", 0, TouchControlsAuto, TouchControlsAlways, TouchControlsNever);
    public const int TouchControlsAuto = 0, TouchControlsAlways = 1, TouchControlsNever = 2;
    /// <summary>0 kilometres an hour, 1 miles an hour.</summary>
    public static readonly Setting SpeedUnits = Setting.Choice(Prefix + "speedUnits", 0, 0, 1);
    /// <summary>The rear view shown small in a corner while backing up. 0 off, 1 on.</summary>
    public static readonly Setting ReversingCamera = Setting.Choice(Prefix + "reversingCamera", 1, 0, 1);
    /// <summary>The distance bars round the vehicle and their beep. 0 off, 1 on.</summary>
    public static readonly Setting ParkingSensors = Setting.Choice(Prefix + "parkingSensors", 1, 0, 1);
    /// <summary>The two views back along the vehicle's sides, in the cockpit and the chase view. 0 off, 1 on.</summary>
    public static readonly Setting SideMirrors = Setting.Choice(Prefix + "sideMirrors", 1, 0, 1);

    /// <summary>Every setting, in the order the settings screen lists them.</summary>
    public static readonly Setting[] All =
    [
        MasterVolume, MusicVolume, EffectsVolume, Fullscreen, Resolution, VSync, FpsCap, Shadows, AntiAliasing,
        FieldOfView, CameraDistance, CameraSensitivity, HudScale, TouchControls, SpeedUnits, ReversingCamera, ParkingSensors,
        SideMirrors,
    ];

    /// <summary>Window sizes of the <see cref="Resolution"/> choices.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>
    /// How a value reads to the player ("HIGH", "80%"), as the game says it; the log's lines about a damaged value
    /// name its default this way. Without it a value is its number.
    /// </summary>
    public static Func<Setting, int, string>? ValueText { get; set; }

    static string TextOf(Setting s, int value) => ValueText?.Invoke(s, value) ?? value.ToString(CultureInfo.InvariantCulture);

    readonly PreferenceStore _prefs;
    readonly GameLog _log;
    readonly Dictionary<Setting, int> _values = new();
    ISettingsBackend? _backend;

    public PlayerSettings(PreferenceStore prefs, GameLog log)
    {
        _prefs = prefs;
        _log = log;
        foreach (var s in All) _values[s] = Read(s);
    }

    /// <summary>Reads every value from the store again, applying nothing (a replay has put back the values it ran with).</summary>
    internal void Reload()
    {
        foreach (var s in All) _values[s] = Read(s);
    }

    /// <summary>Raised after a setting changed (and was applied); the game's own parts that show it listen.</summary>
    public event Action<Setting>? Changed;

    /// <summary>The window that applies display, picture and sound settings; applied at once when attached.</summary>
    public ISettingsBackend? Backend
    {
        get => _backend;
        set
        {
            _backend = value;
            value?.Apply(this);
        }
    }

    public int this[Setting s] => _values[s];

    /// <summary>Stores a new value and applies it at once. A value the setting does not allow is refused.</summary>
    public void Set(Setting s, int value)
    {
        if (!s.Allows(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"{s.Key} takes {string.Join(", ", s.Values)}");
        _prefs.SetInt(s.Key, value);
        if (_values[s] == value) return;
        _values[s] = value;
        _backend?.Apply(this);
        Changed?.Invoke(s);
    }

    /// <summary>The next (or, with <paramref name="step"/> −1, previous) value in the setting's list, stopping at the ends.</summary>
    public void Step(Setting s, int step)
    {
        int i = Math.Clamp(s.IndexOf(_values[s]) + step, 0, s.Values.Count - 1);
        Set(s, s.Values[i]);
    }

    /// <summary>Every setting back to its default.</summary>
    public void ResetAll()
    {
        foreach (var s in All) Set(s, s.Default);
    }

    public float Fraction(Setting s) => _values[s] / 100f;

    /// <summary>The scale the chosen field of view puts on a camera's own field of view (1 at the default 60°).</summary>
    public float FieldOfViewScale => _values[FieldOfView] / 60f;

    int Read(Setting s)
    {
        if (!_prefs.TryGet(s.Key, out var stored)) return s.Default;
        if (stored.Kind != PreferenceKind.Int)
        {
            _log.Warning($"setting {s.Key} is stored as {stored}, not a whole number; using its default {TextOf(s, s.Default)}");
            return s.Default;
        }
        if (!s.Allows(stored.Int))
        {
            _log.Warning($"setting {s.Key} = {stored.Int} is not one of its values ({string.Join(", ", s.Values)}); using its default {TextOf(s, s.Default)}");
            return s.Default;
        }
        return stored.Int;
    }
}
