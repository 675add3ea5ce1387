using System.Numerics;

namespace Parkline.Platform.Input;

/// <summary>One row of the help: the keys, and what they do.</summary>
public readonly record struct HelpLine(string Keys, string What);

/// <summary>A component that reads keys of its own (not through a button) and says which, for the help.</summary>
public interface IKeyHelp
{
    void AddKeyHelp(List<HelpLine> into);
}

/// <summary>
/// The controls help (F1): every key of the scene, its buttons' shortcuts and the keys components read, hidden or
/// shown at the moment, gathered when it opens. While it is open the game stands still and hears no keys or presses;
/// closing it brings back the time scale it found, so a game the player had paused stays paused.
/// </summary>
public sealed class HelpOverlay
{
    public const string ToggleKey = "F1";
    const string CloseKey = "Escape";

    readonly Engine _engine;
    readonly List<HelpLine> _lines = new();
    float _scaleBefore = 1f;

    internal HelpOverlay(Engine engine)
    {
        _engine = engine;
        engine.Scenes.SceneLoaded += _ => Dismiss();
    }

    /// <summary>Rows every scene's help starts with; the host adds its own (the mouse, full screen).</summary>
    public List<HelpLine> General { get; } = [new(ToggleKey, "Show or hide this help")];

    public bool IsOpen { get; private set; }

    /// <summary>The rows shown, gathered when the help opened.</summary>
    public IReadOnlyList<HelpLine> Lines => _lines;

    /// <summary>Goes up each time the help opens with fresh rows, for drawers that lay them out once.</summary>
    public int Version { get; private set; }

    /// <summary>F1 opens and closes it; Escape closes it without reaching the game.</summary>
    internal void Update()
    {
        var input = _engine.Input;
        if (input.GetKeyDownRaw(ToggleKey))
        {
            input.Consume(ToggleKey);
            Toggle();
        }
        else if (IsOpen && input.GetKeyDownRaw(CloseKey))
        {
            // The Escape that closes the help does not go on to pause the game or leave the screen.
            input.Consume(CloseKey);
            Close();
        }
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        Gather(_engine.ActiveScene);
        Version++;
        IsOpen = true;
        _engine.Input.Blocked = true;
        _scaleBefore = _engine.Time.timeScale;
        _engine.Time.timeScale = 0f;
    }

    public void Close()
    {
        if (!IsOpen) return;
        Dismiss();
        // Only the pause the help made is undone: a scale someone set meanwhile stands.
        if (_engine.Time.timeScale == 0f) _engine.Time.timeScale = _scaleBefore;
    }

    // A new scene sets its own time scale; the help just goes.
    void Dismiss()
    {
        IsOpen = false;
        _engine.Input.Blocked = false;
    }

    void Gather(Scene? scene)
    {
        _lines.Clear();
        foreach (var l in General) Add(l.Keys, l.What);
        if (scene is null) return;
        var found = new List<HelpLine>();
        foreach (var o in scene.Objects)
        {
            foreach (var c in o.Components)
            {
                // The keys as the player has bound them now.
                if (c is KeyShortcut k && k.description.Length > 0 && k.ActiveKeys(_engine.Bindings) is { Length: > 0 } keys) Add(string.Join(" / ", keys), k.description);
                else if (c is IKeyHelp reader)
                {
                    found.Clear();
                    reader.AddKeyHelp(found);
                    foreach (var l in found) Add(l.Keys, l.What);
                }
            }
        }
    }

    // One row per action: keys of buttons that do the same thing are merged into it.
    void Add(string keys, string what)
    {
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].What != what) continue;
            var merged = new List<string>(_lines[i].Keys.Split(" / "));
            foreach (var k in keys.Split(" / "))
                if (!merged.Contains(k)) merged.Add(k);
            _lines[i] = new HelpLine(string.Join(" / ", merged), what);
            return;
        }
        _lines.Add(new HelpLine(keys, what));
    }

    /// <summary>Where each row's two texts go: the keys at <see cref="KeysAt"/>, what they do at <see cref="WhatAt"/>.</summary>
    public readonly record struct Row(Vector2 KeysAt, Vector2 WhatAt);

    /// <summary>The help laid out on a screen: the panel, the title, the text size and every row.</summary>
    public sealed record Layout(Rect Box, Vector2 TitleAt, float TitleSize, float TextSize, float RowHeight, Row[] Rows);

    /// <summary>
    /// Lays out every row inside a panel on a <paramref name="screen"/>-sized screen, in as many columns as it takes
    /// and with the text as large as fits: each column's keys are as wide as its widest keys text, and no text reaches
    /// into another. <paramref name="measure"/> gives a text's width at a size.
    /// </summary>
    public static Layout Arrange(IReadOnlyList<HelpLine> lines, Vector2 screen, Func<string, float, float> measure)
    {
        float s = MathF.Min(screen.X / 1280f, screen.Y / 720f);
        var box = new Rect(screen.X * 0.05f, screen.Y * 0.06f, screen.X * 0.9f, screen.Y * 0.88f);
        float pad = 28f * s, titleSize = 32f * s;
        var titleAt = new Vector2(box.X + pad, box.Y + 20f * s);
        float top = titleAt.Y + titleSize + 18f * s, bottom = box.YMax - pad;
        float gap = 24f * s, columnGap = 44f * s;
        int n = lines.Count;
        var rows = new Row[n];
        // Largest text size at which all rows fit: fewer columns first, then smaller text.
        for (float size = 22f * s; ; size *= 0.92f)
        {
            float rowHeight = size * 1.3f;
            int perColumn = Math.Max(1, (int)((bottom - top) / rowHeight));
            int columns = (n + perColumn - 1) / perColumn;
            float x = box.X + pad;
            for (int c = 0; c < columns; c++)
            {
                float keysWidth = 0f, whatWidth = 0f;
                for (int i = c * perColumn; i < n && i < (c + 1) * perColumn; i++)
                {
                    keysWidth = MathF.Max(keysWidth, measure(lines[i].Keys, size));
                    whatWidth = MathF.Max(whatWidth, measure(lines[i].What, size));
                }
                for (int i = c * perColumn; i < n && i < (c + 1) * perColumn; i++)
                {
                    float y = top + (i - c * perColumn) * rowHeight;
                    rows[i] = new Row(new Vector2(x, y), new Vector2(x + keysWidth + gap, y));
                }
                x += keysWidth + gap + whatWidth + columnGap;
            }
            bool fits = x - columnGap <= box.XMax - pad;
            if (fits || size < 5f) return new Layout(box, titleAt, titleSize, size, rowHeight, rows);
        }
    }
}
