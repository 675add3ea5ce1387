/*
 * Times a preference write and a clock text, both fed by one advancing time.
 */
using BenchmarkDotNet.Attributes;
using Parkline.Game.Play;

namespace Parkline.Bench;

/// <summary>The per-frame writes and texts of a running level.</summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    readonly PreferenceStore _store = PreferenceStore.InMemory();
    float _t;

    /// <summary>
    /// Creates the key first, so the timed writes find it already there.
    /// </summary>
    [GlobalSetup]
    public void Setup() => _store.SetFloat("Time", 0f);

    [Benchmark]
    public void SetFloatExistingKey() => _store.SetFloat("Time", _t += 0.02f);

    [Benchmark]
    public string ClockTextOfRunningClock() => ClockText.Of(_t += 0.0167f);
}
