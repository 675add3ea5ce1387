using Raylib_cs;

namespace Parkline.Desktop;

/// <summary>
/// Puts the player's display, picture and sound settings into effect on the window: full screen or window, the window
/// size, vsync and the frame cap, shadows, field of view and the three volumes.
/// </summary>
internal sealed class DesktopSettings : ISettingsBackend
{
    readonly SceneRenderer _scene;
    readonly AudioDevice _audio;
    readonly int? _fpsCapFromCommandLine;
    // The command line's --windowed or --fullscreen holds for this run until the player changes the display.
    bool _displayFixed;
    int _appliedFullscreen = -1, _appliedResolution = -1;

    public DesktopSettings(SceneRenderer scene, AudioDevice audio, bool displayFromCommandLine, int? fpsCapFromCommandLine)
    {
        _scene = scene;
        _audio = audio;
        _displayFixed = displayFromCommandLine;
        _fpsCapFromCommandLine = fpsCapFromCommandLine;
    }

    /// <summary>The cap in force: the command line's for this run, else the player's.</summary>
    public int FpsCap { get; private set; }

    public void Apply(PlayerSettings s)
    {
        _audio.MasterVolume = s.Fraction(PlayerSettings.MasterVolume);
        _audio.MusicVolume = s.Fraction(PlayerSettings.MusicVolume);
        _audio.EffectsVolume = s.Fraction(PlayerSettings.EffectsVolume);
        _scene.ShadowQuality = s[PlayerSettings.Shadows];
        _scene.FieldOfViewScale = s.FieldOfViewScale;

        // --fps-cap 0 asks for no cap at all for this run, vsync included.
        if (s[PlayerSettings.VSync] == 1 && _fpsCapFromCommandLine != 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        FpsCap = Math.Max(0, _fpsCapFromCommandLine ?? s[PlayerSettings.FpsCap]);
        Raylib.SetTargetFPS(FpsCap);

        int full = s[PlayerSettings.Fullscreen], res = s[PlayerSettings.Resolution];
        if (_displayFixed)
        {
            // First call: the window opened as the command line said; remember the saved choice as applied.
            _displayFixed = false;
            _appliedFullscreen = full;
            _appliedResolution = res;
            return;
        }
        if (res != _appliedResolution)
        {
            _appliedResolution = res;
            var (w, h) = PlayerSettings.WindowSizes[res];
            if (!IsFullscreen()) Raylib.SetWindowSize(w, h);
        }
        if (full != _appliedFullscreen)
        {
            _appliedFullscreen = full;
            if ((full == 1) != IsFullscreen()) Raylib.ToggleBorderlessWindowed();
            if (full == 0)
            {
                var (w, h) = PlayerSettings.WindowSizes[res];
                Raylib.SetWindowSize(w, h);
            }
        }
    }

    /// <summary>F11: the same switch as the settings screen's, kept with the settings.</summary>
    public static void ToggleFullscreen(PlayerSettings s) => s.Set(PlayerSettings.Fullscreen, IsFullscreen() ? 0 : 1);

    static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
}
