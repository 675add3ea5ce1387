using Parkline.Game.Vehicle;

namespace Parkline.Game.Play;

/// <summary>
/// The stunt finish: reaching it wins the level at once, leaves the camera where it is and holds the vehicle on its
/// handbrake, wheels at full left lock, while the win plays out.
/// </summary>
public sealed class StuntFinalPosition : Behaviour
{
    /// <summary>The stunt finish was reached; the vehicle input holds steer and handbrake while it is set.</summary>
    public static bool isOver;
    /// <summary>The finish can still fire.</summary>
    public bool iscomp;
    /// <summary>The "complete" picture, off in the scene.</summary>
    public Image? Completeimage;

    public override void Start()
    {
        isOver = false;
        iscomp = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(HeathScript.PlayerTag) || !iscomp) return;
        SceneField.Req(Completeimage, nameof(StuntFinalPosition), nameof(Completeimage)).enabled = true;
        VehicleCamera.ClearTarget(Scene);
        FindRequiredObjectOfType<GameplayScript>().HideGameButtons();
        isOver = true;
        FindRequiredObjectOfType<VehicleInput>().SetSteerInput(-1f);
        GameComplete();
        iscomp = false;
    }

    public void GameComplete() => FindRequiredObjectOfType<GameplayScript>().ShowGameComplete();

    // The hold belongs to the level it was won in: a next level without a stunt finish must be drivable.
    public override void OnDestroy() => isOver = false;
}
