namespace Parkline.Platform.Time;

/// <summary>
/// Methods run by name after a delay of game time, once or repeating. The name is checked when the call is made,
/// so a misspelt one fails loudly at the caller. Calls made while this pass runs wait for the next frame.
/// </summary>
public sealed class DelayedCalls
{
    struct Pending
    {
        public Behaviour Target;
        public string Name;
        public Action Action;
        public double Due;
        public float Repeat;
        public long Seq;
        public bool Dead;
    }

    readonly Engine _engine;
    readonly List<Pending> _pending = new();
    long _nextSeq;

    internal DelayedCalls(Engine engine) => _engine = engine;

    public int Count => _pending.Count;

    internal void Schedule(Behaviour target, string methodName, float delay, float repeat)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (!float.IsFinite(delay)) throw new ArgumentOutOfRangeException(nameof(delay), delay, "delay must be finite");
        var action = MethodBinding.Bind(target, methodName);
        _pending.Add(new Pending
        {
            Target = target,
            Name = methodName,
            Action = action,
            Due = _engine.Time.TimeExact + MathF.Max(0f, delay),
            Repeat = repeat,
            Seq = _nextSeq++,
        });
    }

    internal void Cancel(Behaviour target, string? methodName)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Target == target && (methodName is null || p.Name == methodName))
            {
                p.Dead = true;
                _pending[i] = p;
            }
        }
    }

    internal bool IsPending(Behaviour target, string methodName)
    {
        foreach (var p in _pending)
            if (!p.Dead && p.Target == target && p.Name == methodName) return true;
        return false;
    }

    internal void Clear() => _pending.Clear();

    /// <summary>Runs every call that is due, earliest first; nothing runs while the time scale is 0.</summary>
    internal void RunDue()
    {
        if (_engine.Time.timeScale == 0f || _pending.Count == 0) { Compact(); return; }
        long horizon = _nextSeq;
        double now = _engine.Time.TimeExact + 1e-6;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Dead || p.Seq >= horizon || p.Due > now) continue;
                if (best < 0 || p.Due < _pending[best].Due || (p.Due == _pending[best].Due && p.Seq < _pending[best].Seq)) best = i;
            }
            if (best < 0) break;
            var call = _pending[best];
            if (call.Repeat > 0f)
            {
                call.Due += call.Repeat;
                call.Seq = _nextSeq++;
            }
            else call.Dead = true;
            _pending[best] = call;
            if (call.Target.IsDestroyed) continue;
            _engine.Invoke(call.Target, call.Name, call.Action);
        }
        Compact();
    }

    void Compact() => _pending.RemoveAll(static p => p.Dead || p.Target.IsDestroyed);
}
