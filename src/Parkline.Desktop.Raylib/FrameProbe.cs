using System.Diagnostics;
using Raylib_cs;

namespace Parkline.Desktop;

/// <summary>
/// The window benchmark's look inside a frame: switches that leave one part of the picture out, to see what it costs,
/// and a clock that waits for the graphics driver to finish after each part (so each part's time is its own, CPU and
/// pixels together) and adds it up per part. A window without a probe draws as ever; one with it but nothing asked
/// draws the same too.
/// </summary>
public sealed class FrameProbe
{
    /// <summary>The parts of a drawn frame, in the order they are drawn.</summary>
    public enum Part { Game, Insets, Sky, Gather, Shadow, Instanced, Patches, SeeThrough, Ui, Present }

    public static readonly string[] PartNames = ["game", "insets", "sky", "gather", "shadow", "instanced", "patches", "see_through", "ui", "present"];

    /// <summary>Waits for the driver after each part and keeps its time: slower frames, but each part's cost apart.</summary>
    public bool Timed { get; init; }
    public bool Lamps { get; init; } = true;
    public bool Fog { get; init; } = true;
    public bool Insets { get; init; } = true;
    public bool Ui { get; init; } = true;
    public bool Sky { get; init; } = true;

    readonly double[] _ms = new double[PartNames.Length];
    long _mark;
    int _frames;

    /// <summary>Milliseconds per frame each part took since the last <see cref="Reset"/>.</summary>
    public double PerFrame(Part part) => _frames == 0 ? 0 : _ms[(int)part] / _frames;

    public void Reset()
    {
        Array.Clear(_ms);
        _frames = 0;
    }

    internal void BeginFrame()
    {
        if (!Timed) return;
        Finish();
        _mark = Stopwatch.GetTimestamp();
    }

    internal void EndFrame()
    {
        if (Timed) _frames++;
    }

    /// <summary>Ends <paramref name="part"/>: waits for the driver and books the time since the last mark to it.</summary>
    internal void Mark(Part part)
    {
        if (!Timed) return;
        Finish();
        long now = Stopwatch.GetTimestamp();
        _ms[(int)part] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
    }

    static unsafe void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlCalls.Finish != null) GlCalls.Finish();
    }
}
