namespace Parkline.Game.Play;

/// <summary>
/// A freeze frame over a jump: shortly after the player's vehicle passes its trigger, the vehicle hangs still in the
/// air for a moment (through its stunt handler's freeze request) and then flies on with the motion it had.
/// </summary>
public sealed class StuntFreezeFrame : Behaviour
{
    /// <summary>Seconds of game time from passing the trigger to the freeze.</summary>
    public float delay = 0.35f;
    /// <summary>Seconds of game time the vehicle hangs still.</summary>
    public float hold = 0.8f;

    StuntJumpScript? _vehicle;

    /// <summary>The vehicle waiting for or held in the freeze; none between jumps.</summary>
    public StuntJumpScript? Vehicle => _vehicle;

    public override void OnTriggerEnter(Collider other)
    {
        if (_vehicle is not null || !other.CompareTag(HeathScript.PlayerTag)) return;
        if (other.gameObject.GetComponent<StuntJumpScript>() is not { } stunt) return;
        _vehicle = stunt;
        Invoke(nameof(Freeze), delay);
    }

    public void Freeze()
    {
        if (_vehicle is null) return;
        _vehicle.isstunt = true;
        Invoke(nameof(Release), hold);
    }

    public void Release()
    {
        if (_vehicle is null) return;
        _vehicle.isstunt = false;
        _vehicle = null;
    }
}
