using Parkline.Game.State;

namespace Parkline.Game.Play;

/// <summary>
/// On an obstacle: every hit by the player's vehicle takes a tenth off the health bar; when it runs low the failed
/// picture shows and the level fails a second later. Each obstacle fails the level at most once.
/// </summary>
public sealed class HeathScript : Behaviour
{
    public const string PlayerTag = SceneTags.Player;
    public const float HitDamage = 0.1f;
    public const float LowHealth = 0.1f;
    public const float FailDelay = 1f;

    /// <summary>The health bar; its fill, 0 to 1, is the health. The starting fill comes with the level.</summary>
    public Image? HealthBar;
    /// <summary>This obstacle has already started the failure.</summary>
    public bool isGameDone;

    public override void Start() => isGameDone = false;

    public override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag(PlayerTag)) return;
        Debug.Log("enter");
        var bar = Bar();
        bar.fillAmount -= HitDamage;
        if (bar.fillAmount < LowHealth && !isGameDone)
        {
            var failedImage = SceneField.Req(FindRequiredObjectOfType<StuntFailScript>().failedimage, nameof(StuntFailScript), nameof(StuntFailScript.failedimage));
            failedImage.enabled = true;
            Invoke(nameof(OverGame), FailDelay);
            isGameDone = true;
        }
    }

    public void OverGame() => FindRequiredObjectOfType<GameplayScript>().ShowGameOver();

    internal Image Bar() =>
        HealthBar ?? throw new MissingSceneObjectException($"{nameof(HeathScript)}.{nameof(HealthBar)} is not set on '{name}'");
}
