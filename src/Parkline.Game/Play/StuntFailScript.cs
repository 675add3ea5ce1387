namespace Parkline.Game.Play;

/// <summary>The stunt fail zone: landing in it fails the level at once, with the camera left where it is.</summary>
public sealed class StuntFailScript : Behaviour
{
    public bool isgamefail;
    /// <summary>The "failed" picture, off in the scene; the health bar shows it too.</summary>
    public Image? failedimage;
    /// <summary>The zone has fired; it fires once per level.</summary>
    public bool isfail;

    public override void Start() => isfail = false;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HeathScript.PlayerTag) || isfail) return;
        SceneField.Req(failedimage, nameof(StuntFailScript), nameof(failedimage)).enabled = true;
        VehicleCamera.ClearTarget(Scene);
        FindRequiredObjectOfType<GameplayScript>().HideGameButtons();
        isfail = true;
        Gameovershow();
    }

    public void Gameovershow() => FindRequiredObjectOfType<GameplayScript>().ShowGameOver();
}
