using System.Collections.Concurrent;

namespace Parkline.Platform.Services;

/// <summary>
/// Short lines the player must see (a link that could not open), shown over every screen for a few seconds and
/// written to the log. Other threads may post; the frame picks them up.
/// </summary>
public sealed class ScreenNotices
{
    public const float ShowSeconds = 4f;

    readonly ConcurrentQueue<string> _posted = new();
    readonly GameLog _log;
    float _left;

    internal ScreenNotices(GameLog log) => _log = log;

    /// <summary>The line on screen now, or "" when none.</summary>
    public string Current { get; private set; } = "";

    /// <summary>Shows a line from any thread; it appears with the next frame.</summary>
    public void Post(string text) => _posted.Enqueue(text);

    internal void Tick(float unscaledDelta)
    {
        while (_posted.TryDequeue(out var text))
        {
            Current = text;
            _left = ShowSeconds;
            _log.Info("notice: " + text);
        }
        if (_left <= 0f) return;
        _left -= float.IsFinite(unscaledDelta) && unscaledDelta > 0f ? unscaledDelta : 0f;
        if (_left <= 0f) Current = "";
    }
}
