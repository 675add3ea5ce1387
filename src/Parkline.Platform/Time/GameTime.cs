namespace Parkline.Platform.Time;

/// <summary>
/// The game clock. Frame time is the real frame time, capped at <see cref="maximumDeltaTime"/>, times the time scale;
/// physics steps of <see cref="fixedDeltaTime"/> catch up with the clock. Inside a physics step the frame time and
/// the clock read as the step's, as game code expects.
/// </summary>
public sealed class GameTime
{
    float _timeScale = 1f;
    double _time, _fixedTime, _unscaledTime;
    float _deltaTime, _unscaledDeltaTime;

    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Global multiplier of game time; 0 pauses physics, delayed calls and routine waits.</summary>
    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be a finite number of at least 0");
            _timeScale = value;
        }
    }

    public float fixedDeltaTime { get; } = DefaultFixedDeltaTime;

    /// <summary>Longest stretch of game time one frame may cover; a slower frame is cut to it.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;

    internal bool InFixedStep;

    /// <summary>Game time of this frame in seconds (0 while the time scale is 0); the step length inside a physics step.</summary>
    public float deltaTime => InFixedStep ? fixedDeltaTime : _deltaTime;
    public float unscaledDeltaTime => _unscaledDeltaTime;

    /// <summary>Game clock in seconds since start, scaled by the time scale; the step's start inside a physics step.</summary>
    public float time => (float)(InFixedStep ? _fixedTime : _time);

    /// <summary>Game time at which the latest physics step started.</summary>
    public float fixedTime => (float)_fixedTime;
    public float unscaledTime => (float)_unscaledTime;
    public int frameCount { get; private set; }

    internal double TimeExact => _time;
    internal double UnscaledTimeExact => _unscaledTime;
    internal double FixedTimeExact => _fixedTime;

    /// <summary>Puts the clock back where a recorded run found it (a replay starts from there).</summary>
    internal void Restore(double time, double fixedTime, double unscaledTime, int frames, float scale, float maxDelta)
    {
        _time = time;
        _fixedTime = fixedTime;
        _unscaledTime = unscaledTime;
        frameCount = frames;
        timeScale = scale;
        maximumDeltaTime = maxDelta;
    }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        _unscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        _deltaTime = MathF.Min(realDelta, maximumDeltaTime) * _timeScale;
        _time += _deltaTime;
    }

    /// <summary>Starts the next physics step if the clock has reached it.</summary>
    internal bool TryBeginFixedStep()
    {
        if (_fixedTime + fixedDeltaTime > _time + 1e-7) return false;
        _fixedTime += fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
    internal void EndFrame() => frameCount++;
}
