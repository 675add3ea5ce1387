using System.Globalization;

namespace Parkline.Platform.Services;

/// <summary>
/// The game's log: one line per call, to the console and to a log file. Game lines are written as they are;
/// the engine's own warnings and errors carry a "warning:" or "error:" prefix.
/// </summary>
/// <remarks>
/// Lines that come again and again (a line every physics step, or a pair of them in turn) are written once, then
/// counted: when a different line comes, or at a flush or the end of the run, one line says how many more times they
/// came, so the file stays readable and nothing is lost. Every line of the run stays findable with <see cref="Contains"/>.
/// </remarks>
public sealed class GameLog : IDisposable
{
    const int RecentCapacity = 2000;
    /// <summary>Longest run of lines that is counted as repeating as a whole.</summary>
    public const int LongestRepeat = 4;
    const int SeenCapacity = 100_000;
    readonly TextWriter? _console;
    // Sized for the whole window at once: a queue that doubles as lines come would reallocate during play.
    readonly Queue<string> _recent = new(RecentCapacity + 1);
    readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    readonly HashSet<string> _reportedFailures = new();
    StreamWriter? _file;
    bool _seenFull;

    // The latest lines that came, newest at _historyEnd - 1 (a ring), for spotting repeats.
    readonly string[] _history = new string[LongestRepeat];
    int _historyEnd, _historyCount;
    // Lines written out as they came since the last count line: only those can be named as "the last n lines".
    int _writtenAsCame;
    // While lines repeat the run before them: its length (0 when none) and how many lines have been held back.
    int _period, _held;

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

    /// <summary>
    /// A line for the log file only, not the terminal: the libraries' own chatter (a sound system without a card).
    /// It is written as it comes, outside the folding of repeats.
    /// </summary>
    public void Detail(string line)
    {
        _recent.Enqueue(line);
        if (_recent.Count > RecentCapacity) _recent.Dequeue();
        if (_file is null) return;
        try { _file.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { _file = null; }
    }
    /// <summary>A measurement for the log file alone (how long a load took): not shown, not among the recent lines.</summary>
    public void Measure(string line)
    {
        if (_file is null) return;
        try { _file.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { _file = null; }
    }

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

        if (_period > 0)
        {
            if (string.Equals(line, Back(_period), StringComparison.Ordinal))
            {
                _held++;
                Remember(line);
                return;
            }
            EndRepeat();
        }
        for (int p = 1; p <= _writtenAsCame && p <= _historyCount; p++)
        {
            if (!string.Equals(line, Back(p), StringComparison.Ordinal)) continue;
            _period = p;
            _held = 1;
            Remember(line);
            return;
        }
        Remember(line);
        Emit(line);
        if (_writtenAsCame < LongestRepeat) _writtenAsCame++;
        if (_seen.Count < SeenCapacity) _seen.Add(line);
        else if (!_seenFull)
        {
            _seenFull = true;
            Emit("warning: the log has seen too many different lines to index them all; later ones are written but not found by expect-log");
        }
    }

    // The line that came n lines ago (1 = the latest).
    string Back(int n) => _history[(_historyEnd - n + LongestRepeat) % LongestRepeat];

    void Remember(string line)
    {
        _history[_historyEnd] = line;
        _historyEnd = (_historyEnd + 1) % LongestRepeat;
        if (_historyCount < LongestRepeat) _historyCount++;
    }

    /// <summary>Writes the count of the repeats held back, then the start of an unfinished round as it came.</summary>
    void EndRepeat()
    {
        int period = _period, rounds = _held / period, partial = _held % period;
        _period = 0;
        _held = 0;
        if (rounds > 0)
        {
            string times = rounds == 1 ? "1 more time" : rounds.ToString(CultureInfo.InvariantCulture) + " more times";
            Emit(period == 1 ? $"(repeated {times})" : $"(the last {period} lines repeated {times})");
            _writtenAsCame = 0;
        }
        // The held lines of an unfinished round are the latest ones that came, oldest first.
        for (int i = partial; i >= 1; i--)
        {
            Emit(Back(i));
            if (_writtenAsCame < LongestRepeat) _writtenAsCame++;
        }
    }

    void Emit(string line)
    {
        try { _console?.WriteLine(line); } catch (IOException) { }
        if (_file is null) return;
        try { _file.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _file = null;
            try { _console?.WriteLine($"warning: the log file stopped taking lines ({e.Message})"); } catch (IOException) { }
        }
    }

    /// <summary>The line was written at some point of this run (repeats included).</summary>
    public bool Contains(string line) => _seen.Contains(line);

    /// <summary>Writes out the count of any repeats held back, then flushes the file.</summary>
    public void Flush()
    {
        if (_period > 0) EndRepeat();
        try { _file?.Flush(); } catch (IOException) { }
    }

    public void Dispose()
    {
        if (_period > 0) EndRepeat();
        _file?.Dispose();
        _file = null;
    }
}
