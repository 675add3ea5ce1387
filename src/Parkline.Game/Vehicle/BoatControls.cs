using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// The on-screen boat controls: throttle ahead and astern, and a rudder, for whichever boat the level's
/// <see cref="BoatManager"/> switched on. Buttons call these on press and release.
/// </summary>
public sealed class BoatControls : Behaviour
{
    public BoatManager? manager;
    /// <summary>Preference key the boat's forward speed (m/s) is written to every physics step, for the speedometer; none when empty.</summary>
    public string speedPreferenceKey = "";

    public override void FixedUpdate()
    {
        if (speedPreferenceKey.Length == 0 || Boat() is not { } boat || !boat.gameObject.activeInHierarchy) return;
        var body = boat.Body;
        PlayerPrefs.SetFloat(speedPreferenceKey, Vector3.Dot(body.velocity, Vector3.Transform(Vector3.UnitZ, body.rotation)));
    }

    public void AheadPressed() => Boat()?.setRaceinput(1f);
    public void AsternPressed() => Boat()?.setRaceinput(-1f);
    public void ThrottleReleased() => Boat()?.setRaceinput(0f);
    public void LeftPressed() => Boat()?.setSteerinput(-1f);
    public void RightPressed() => Boat()?.setSteerinput(1f);
    public void RudderReleased() => Boat()?.setSteerinput(0f);

    /// <summary>Rights a capsized or stuck boat where it is: level, on its heading, stopped.</summary>
    public void ResetPressed()
    {
        if (Boat() is not { } boat) return;
        var body = boat.Body;
        var f = Vector3.Transform(Vector3.UnitZ, body.rotation);
        float yaw = MathF.Atan2(f.X, f.Z);
        body.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.IsFinite(yaw) ? yaw : 0f);
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    BoatController? Boat() => (manager ?? FindRequiredObjectOfType<BoatManager>()).CurrentController;
}
