using System.Globalization;

namespace Parkline.Platform;

/// <summary>
/// The game's log: one line per call, to the console and to a log file. Game lines are written as they are;
/// the engine's own warnings and errors carry a "warning:" or "error:" prefix.
/// </summary>
public sealed class GameLog : IDisposable
{
    const int RecentCapacity = 2000;
    readonly TextWriter? _console;
    readonly Queue<string> _recent = new();
    readonly HashSet<string> _reportedFailures = new();
    StreamWriter? _file;

    public GameLog(TextWriter? console = null) => _console = console;

    /// <summary>Path of the log file, or null while the log goes to the console only.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The latest lines, oldest first (for tools and tests).</summary>
    public IReadOnlyCollection<string> Recent => _recent;

    /// <summary>
    /// Starts writing to <paramref name="path"/>; the previous run's log is kept beside it as ".old". A log that
    /// cannot be opened leaves the console only, with one warning.
    /// </summary>
    public void OpenFile(string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Warning($"cannot write the log file {path} ({e.Message}); logging to the console only");
        }
    }

    /// <summary>A game line, as game code writes it.</summary>
    public void Log(string line) => Write(line);

    /// <summary>A game line for a value, in the invariant culture.</summary>
    public void Log(float value) => Write(value.ToString(CultureInfo.InvariantCulture));

    public void Log(int value) => Write(value.ToString(CultureInfo.InvariantCulture));

    public void Info(string line) => Write(line);
    public void Warning(string line) => Write("warning: " + line);
    public void Error(string line) => Write("error: " + line);

    public void Exception(string where, Exception e) => Write($"error: {where}: {e.GetType().Name}: {e.Message}");

    /// <summary>A failing handler, reported once per place and kind of failure.</summary>
    internal void HandlerFailure(string where, Exception e)
    {
        var key = where + "|" + e.GetType().FullName + "|" + e.Message;
        if (!_reportedFailures.Add(key)) return;
        Write($"error: {where} stopped: {e.GetType().Name}: {e.Message}");
    }

    void Write(string line)
    {
        _recent.Enqueue(line);
        if (_recent.Count > RecentCapacity) _recent.Dequeue();
        try { _console?.WriteLine(line); } catch (IOException) { }
        if (_file is null) return;
        try { _file.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _file = null;
            try { _console?.WriteLine($"warning: the log file stopped taking lines ({e.Message})"); } catch (IOException) { }
        }
    }

    public bool Contains(string line)
    {
        foreach (var l in _recent)
            if (l == line) return true;
        return false;
    }

    public void Flush()
    {
        try { _file?.Flush(); } catch (IOException) { }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
