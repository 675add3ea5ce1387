using System.Collections.Concurrent;

namespace Parkline.Robustness;

/// <summary>What one fuzz run saw: cases tried, survived (accepted or refused as they should be) and failed, with the first failures.</summary>
public sealed class FuzzReport(string name)
{
    const int KeptFailures = 10;
    int _tried, _accepted, _refused, _failed;
    readonly ConcurrentQueue<string> _failures = new();

    public string Name { get; } = name;
    public int Tried => _tried;
    public int Accepted => _accepted;
    public int Refused => _refused;
    public int Survived => _accepted + _refused;
    public int Failed => _failed;
    public IReadOnlyCollection<string> Failures => _failures;
    public TimeSpan Elapsed { get; set; }

    readonly ConcurrentDictionary<string, int> _endings = new();

    /// <summary>How a started game ended (exit code, or "SIGTERM" when it had to be stopped), counted for the summary.</summary>
    public void Ended(int? code, bool signalled) =>
        _endings.AddOrUpdate(signalled ? $"stopped by SIGTERM, exit {code}" : $"exit {code}", 1, (_, n) => n + 1);

    public void Accept() { Interlocked.Increment(ref _tried); Interlocked.Increment(ref _accepted); }
    public void Refuse() { Interlocked.Increment(ref _tried); Interlocked.Increment(ref _refused); }

    public void Fail(string what, string input)
    {
        Interlocked.Increment(ref _tried);
        if (Interlocked.Increment(ref _failed) <= KeptFailures)
            _failures.Enqueue($"{what}\n    input: {Shorten(input)}");
    }

    static string Shorten(string s)
    {
        var escaped = s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r").Replace("\t", "\\t").Replace("\0", "\\0");
        return escaped.Length <= 400 ? escaped : escaped[..400] + $"... ({s.Length} chars)";
    }

    public override string ToString() =>
        $"{Name}: {Tried} tried, {Survived} survived ({Accepted} accepted, {Refused} refused with a message), {Failed} failed, in {Elapsed.TotalSeconds:0.0} s"
        + (_endings.IsEmpty ? "" : " [" + string.Join(", ", _endings.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}: {e.Value}")) + "]");

    /// <summary>The summary line and any failures, for a test's message or the runner's output.</summary>
    public string Details() => Failures.Count == 0 ? ToString() : ToString() + "\n  " + string.Join("\n  ", Failures);
}
