namespace Parkline.Game.Missions;

/// <summary>The drop-off at the end of a first bay's passenger path: a passenger reaching it is aboard.</summary>
public sealed class PassengerEndPosition : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ParkingBay.PassengerTag)) return;
        ParkingPositionScript.PassengerCount++;
        other.gameObject.SetActive(false);
    }
}
