using System.Diagnostics;

namespace Parkline.Platform.Physics;

/// <summary>
/// Running totals of the physics step: the whole step (our pre-step, the library's step, write-back and reports) and
/// the library's own step inside it, so the wrapper's cost can be read as a ratio. The totals are shared by every world
/// of the process, and worlds of runs side by side add to them at once, so they are added atomically.
/// </summary>
public sealed class PhysicsStepTiming
{
    long _stepTicks;
    long _libraryTicks;
    long _steps;

    public long Steps => Interlocked.Read(ref _steps);

    internal void Add(long stepTicks, long libraryTicks)
    {
        Interlocked.Add(ref _stepTicks, stepTicks);
        Interlocked.Add(ref _libraryTicks, libraryTicks);
        Interlocked.Increment(ref _steps);
    }

    public void Reset()
    {
        Interlocked.Exchange(ref _stepTicks, 0);
        Interlocked.Exchange(ref _libraryTicks, 0);
        Interlocked.Exchange(ref _steps, 0);
    }

    public double StepMicroseconds => PerStep(Interlocked.Read(ref _stepTicks));

    public double LibraryStepMicroseconds => PerStep(Interlocked.Read(ref _libraryTicks));

    double PerStep(long ticks)
    {
        long steps = Steps;
        return steps == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / steps;
    }
}
