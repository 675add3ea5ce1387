using System.Collections;

namespace Parkline.Platform.Time;

/// <summary>Yield this from a routine to wait that many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait that many seconds of real time, also while paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }
    internal double WaitUntil;
    internal bool WaitRealtime;
    internal Routine? WaitFor;
    internal int SteppedInFrame = -1;
}

/// <summary>
/// Routines step once per frame after the frame's work. A wait in game time stands still while the time scale is 0.
/// A routine ends with its object: when the object is deactivated or destroyed.
/// </summary>
public sealed class Routines
{
    readonly Engine _engine;
    readonly List<Routine> _running = new();

    internal Routines(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on '{owner.name}': the object is inactive");
        var r = new Routine(owner, body);
        _running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner) r.IsDone = true;
    }

    internal void Clear()
    {
        foreach (var r in _running) r.IsDone = true;
        _running.Clear();
    }

    internal void RunDue()
    {
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            // A step taken earlier in this frame (started from Start, Update or a delayed call) waits for the next one.
            if (r.SteppedInFrame == _engine.FramesBegun) continue;
            if (r.WaitFor is { IsDone: false }) continue;
            double now = r.WaitRealtime ? _engine.Time.UnscaledTimeExact : _engine.Time.TimeExact;
            if (now + 1e-6 < r.WaitUntil) continue;
            Advance(r);
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    void Advance(Routine r)
    {
        r.SteppedInFrame = _engine.FramesBegun;
        r.WaitFor = null;
        r.WaitUntil = 0;
        r.WaitRealtime = false;
        while (!r.IsDone)
        {
            if (r.Owner.IsDestroyed || !r.Owner.gameObject.activeInHierarchy) { r.IsDone = true; return; }
            var top = r.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.Log.Exception($"routine of {r.Owner.GetType().Name} on '{r.Owner.name}'", e);
                r.IsDone = true;
                return;
            }
            if (!more)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0) { r.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.WaitUntil = _engine.Time.TimeExact + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.WaitUntil = _engine.Time.UnscaledTimeExact + w.Seconds;
                    r.WaitRealtime = true;
                    return;
                case Routine other:
                    r.WaitFor = other;
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }
}
