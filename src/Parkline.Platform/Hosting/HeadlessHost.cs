using System.Numerics;

namespace Parkline.Platform.Hosting;

/// <summary>
/// Runs the game without a window at a fixed frame time, and plays it the way a player would: buttons are pressed at
/// their place on screen, so a hidden, disabled or covered button does not react.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;
    readonly Dictionary<Button, int> _held = new();
    int _nextPointer = 1;

    public HeadlessHost(Action<SceneLoader> registerBuild, HostOptions? options = null, float frameTime = DefaultFrameTime)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime)) throw new ArgumentOutOfRangeException(nameof(frameTime), "frame time must be above 0");
        FrameTime = frameTime;
        Engine = GameHost.CreateEngine(options ?? new HostOptions(), registerBuild);
    }

    /// <summary>Plays an engine that someone else built (a window plays its scripts through this).</summary>
    public HeadlessHost(Engine engine, float frameTime, Action<float>? frameDriver = null)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime)) throw new ArgumentOutOfRangeException(nameof(frameTime), "frame time must be above 0");
        FrameTime = frameTime;
        Engine = engine;
        FrameDriver = frameDriver;
    }

    public Engine Engine { get; }

    /// <summary>Runs one frame of the given length instead of the bare engine (a window also polls and draws).</summary>
    public Action<float>? FrameDriver { get; set; }
    public float FrameTime { get; set; }

    /// <summary>
    /// Once cancelled (a signal asked the run to end), the next frame throws <see cref="OperationCanceledException"/>
    /// instead of running, so a long step ends there and the run goes on to save and quit.
    /// </summary>
    public CancellationToken Stop { get; set; }
    public Scene Scene => Engine.ActiveScene ?? throw new InvalidOperationException("no scene loaded");
    public PreferenceStore Prefs => Engine.Prefs;
    public GameLog Log => Engine.Log;

    public void Load(string sceneName)
    {
        ReleaseAllHeld();
        Engine.Scenes.LoadNow(sceneName);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count && !Engine.QuitRequested; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (rounded up to whole frames).</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void Frame()
    {
        Stop.ThrowIfCancellationRequested();
        int before = Engine.Scenes.LoadCount;
        if (FrameDriver is { } drive) drive(FrameTime);
        else Engine.RunFrame(FrameTime);
        if (Engine.Scenes.LoadCount != before) _held.Clear();
    }

    // ---- finding things --------------------------------------------------------------------

    public SceneObject? Object(string name) => Scene.FindIncludingInactive(name);

    public string? TextOf(string name)
    {
        var o = Object(name);
        return o?.GetComponent<Text>()?.text ?? o?.GetComponent<TextMesh>()?.text;
    }

    public float? FillOf(string name) => Object(name)?.GetComponent<Image>()?.fillAmount;

    public bool? IsActive(string name) => Object(name)?.activeInHierarchy;

    /// <summary>Buttons on objects named <paramref name="name"/>, active ones first.</summary>
    public Button? ButtonNamed(string name)
    {
        Button? inactive = null;
        foreach (var o in Scene.Objects)
        {
            if (o.name != name || o.GetComponent<Button>() is not { } b) continue;
            if (o.activeInHierarchy) return b;
            inactive ??= b;
        }
        return inactive;
    }

    /// <summary>The button bound to Class.Method (with that argument): an active one if there is one.</summary>
    public Button? ButtonBoundTo(string className, string method, int? argument)
    {
        Button? inactive = null;
        foreach (var o in Scene.Objects)
        {
            if (o.GetComponent<Button>() is not { } b || !b.IsBoundTo(className, method, argument)) continue;
            if (b.CanReact) return b;
            inactive ??= b;
        }
        return inactive;
    }

    // ---- pressing ---------------------------------------------------------------------------

    /// <summary>Why a player's press would not reach this button now; null when it would.</summary>
    public string? WhyNotPressable(Button b)
    {
        if (b.IsDestroyed) return "is gone";
        if (Engine.Help.IsOpen) return "is under the controls help (F1 closes it)";
        if (!b.gameObject.activeInHierarchy)
        {
            var t = b.transform;
            while (t.parent is not null && !t.parent.gameObject.activeInHierarchy) t = t.parent;
            var hidden = t.gameObject.activeSelf ? b.name : t.gameObject.name;
            return hidden == b.name ? "is hidden" : $"is hidden (\"{hidden}\" is inactive)";
        }
        if (!b.enabled) return "is disabled";
        if (!b.interactable) return "is not interactable";
        if (Engine.Ads.CardOpen) return "is covered by an advert (close it first)";
        if (Engine.Ui.ScreenCenterOf(b) is not { } point) return "is not on a canvas";
        if (Engine.Ads is AdsStandIn { Overlay: { BannerVisible: true } overlay }
            && overlay.BannerRect.Contains(AdsOverlay.ToOverlay(point, Engine.Ui.ScreenSize)))
            return "is covered by the advert banner";
        // A press of the pointer brings concealed touch controls back first (AUTO), so it lands on them.
        bool reveals = Engine.Ui.PointerRevealsTouchControls;
        if (!reveals && Engine.Ui.IsConcealed(b.gameObject)) return "is concealed (touch controls are set to NEVER)";
        var reached = Engine.Ui.ButtonUnder(point, includeConcealed: reveals);
        if (reached == b) return null;
        var top = Engine.Ui.TopGraphicAt(point);
        if (top is null) return "has nothing a pointer can land on";
        return $"is covered by \"{top.name}\"";
    }

    Vector2 PointOf(Button b) => Engine.Ui.ScreenCenterOf(b)!.Value;

    /// <summary>Presses and releases the button, then runs one frame. Returns why it did not react, or null.</summary>
    public string? Click(Button b)
    {
        var why = WhyNotPressable(b);
        if (why is not null) return why;
        var p = PointOf(b);
        int id = _nextPointer++;
        Engine.Ui.PointerDown(id, p);
        Engine.Ui.PointerUp(id, p);
        Frame();
        return null;
    }

    /// <summary>Puts a pointer down on the button and keeps it there, then runs one frame.</summary>
    public string? Press(Button b)
    {
        if (_held.ContainsKey(b)) return "is already held";
        var why = WhyNotPressable(b);
        if (why is not null) return why;
        int id = _nextPointer++;
        _held[b] = id;
        Engine.Ui.PointerDown(id, PointOf(b));
        Frame();
        return null;
    }

    /// <summary>Lifts the pointer that holds the button, then runs one frame.</summary>
    public string? Release(Button b)
    {
        if (!_held.Remove(b, out var id)) return "is not held";
        Engine.Ui.PointerUp(id, Engine.Ui.ScreenCenterOf(b) ?? new Vector2(-1, -1));
        Frame();
        return null;
    }

    void ReleaseAllHeld() => _held.Clear();

    public void Dispose()
    {
        Engine.Shutdown();
        Engine.Log.Dispose();
    }
}
