namespace Parkline.Game.Play;

/// <summary>Sizes the level's canvas (HUD and dialogs) by the player's HUD scale, at once when it changes.</summary>
public sealed class HudScale : Behaviour
{
    public override void Awake()
    {
        Apply(PlayerSettings.HudScale);
        Engine.Settings.Changed += Apply;
    }

    public override void OnDestroy() => Engine.Settings.Changed -= Apply;

    void Apply(Setting s)
    {
        if (s != PlayerSettings.HudScale || GetComponent<Canvas>() is not { } canvas) return;
        canvas.scale = Engine.Settings.Fraction(PlayerSettings.HudScale);
    }
}
