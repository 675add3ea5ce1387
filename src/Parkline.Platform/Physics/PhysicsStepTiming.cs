using System.Diagnostics;

namespace Parkline.Platform.Physics;

/// <summary>
/// Running totals of the physics step: the whole step (our pre-step, the library's step, write-back and reports) and
/// the library's own step inside it, so the wrapper's cost can be read as a ratio. Steps run on the frame loop's
/// thread only.
/// </summary>
public sealed class PhysicsStepTiming
{
    long _stepTicks;
    long _libraryTicks;

    public long Steps { get; private set; }

    internal void Add(long stepTicks, long libraryTicks)
    {
        _stepTicks += stepTicks;
        _libraryTicks += libraryTicks;
        Steps++;
    }

    public void Reset()
    {
        _stepTicks = 0;
        _libraryTicks = 0;
        Steps = 0;
    }

    public double StepMicroseconds => Steps == 0 ? 0 : _stepTicks * 1e6 / Stopwatch.Frequency / Steps;

    public double LibraryStepMicroseconds => Steps == 0 ? 0 : _libraryTicks * 1e6 / Stopwatch.Frequency / Steps;
}
