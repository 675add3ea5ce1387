using Parkline.Platform;

namespace Parkline.Game.Vehicle;

/// <summary>
/// The on-screen boat controls: throttle ahead and astern, and a rudder, for whichever boat the level's
/// <see cref="BoatManager"/> switched on. Buttons call these on press and release.
/// </summary>
public sealed class BoatControls : Behaviour
{
    public BoatManager? manager;

    public void AheadPressed() => Boat()?.setRaceinput(1f);
    public void AsternPressed() => Boat()?.setRaceinput(-1f);
    public void ThrottleReleased() => Boat()?.setRaceinput(0f);
    public void LeftPressed() => Boat()?.setSteerinput(-1f);
    public void RightPressed() => Boat()?.setSteerinput(1f);
    public void RudderReleased() => Boat()?.setSteerinput(0f);

    BoatController? Boat() => (manager ?? FindRequiredObjectOfType<BoatManager>()).CurrentController;
}
