namespace Parkline.Game.Play;

/// <summary>A repair pickup: taken by the player's vehicle, it disappears and gives a tenth back to the health bar.</summary>
public sealed class NewCheck : Behaviour
{
    public const float Repair = 0.1f;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HeathScript.PlayerTag)) return;
        gameObject.SetActive(false);
        FindRequiredObjectOfType<HeathScript>().Bar().fillAmount += Repair;
    }
}
