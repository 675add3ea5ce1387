namespace Parkline.Game.Missions;

/// <summary>The drop-off at the end of the final bay's passenger path: a passenger reaching it is delivered.</summary>
public sealed class PassengerEndPositionFinalPosition : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ParkingBay.PassengerTag)) return;
        FinalPositionScript.PassengerCount++;
        other.gameObject.SetActive(false);
    }
}
