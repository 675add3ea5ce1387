using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// A short shake of the camera after a crash, added on top of wherever the camera was put this frame and dying away
/// within half a second. Sits on the camera after its controller, so it shakes the finished view.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>The widest swing at full strength, metres, and how fast it dies away, per second.</summary>
    public const float MaxOffset = 0.3f, Decay = 7f;

    float _amount, _clock;
    Vector3 _applied, _shakenAt;

    /// <summary>Strength of the shake left, 0 to 1.</summary>
    public float Amount => _amount;
    /// <summary>The offset put on the camera this frame.</summary>
    public Vector3 Offset => _applied;

    /// <summary>Starts a shake of <paramref name="strength"/> (0 to 1); a weaker one does not cut a stronger one short.</summary>
    public void Shake(float strength) => _amount = MathF.Max(_amount, Math.Clamp(strength, 0f, 1f));

    public override void LateUpdate()
    {
        // Nothing placed the camera since the last shake: take that shake off before adding this frame's.
        if (_applied != Vector3.Zero && transform.position == _shakenAt) transform.position -= _applied;
        _applied = Vector3.Zero;
        float dt = Time.deltaTime;
        if (_amount < 0.01f)
        {
            _amount = 0f;
            return;
        }
        _clock += dt;
        float a = _amount * MaxOffset;
        _applied = transform.right * (a * MathF.Sin(_clock * 53f)) + transform.up * (a * 0.7f * MathF.Sin(_clock * 41f + 1.3f));
        transform.position += _applied;
        _shakenAt = transform.position;
        _amount *= MathF.Exp(-Decay * dt);
    }
}
