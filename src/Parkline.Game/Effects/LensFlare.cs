namespace Parkline.Game.Effects;

/// <summary>
/// A light's glare: while the component is enabled its glow meshes (the emissive meshes on its object and below it)
/// are shown, and switched off they are hidden. Light bars flash by switching this on and off.
/// </summary>
public sealed class LensFlare : Behaviour
{
    readonly List<MeshRenderer> _glow = new();

    /// <summary>Brightness the glow is drawn at, 0 to 1 (the mesh colour's alpha).</summary>
    public float brightness = 1f;

    public override void Awake()
    {
        gameObject.GetComponentsInChildren(_glow, includeInactive: true);
        _glow.RemoveAll(static m => !m.emissive);
        Show(enabled);
    }

    public override void OnEnable() => Show(true);

    public override void OnDisable() => Show(false);

    void Show(bool on)
    {
        byte alpha = (byte)Math.Clamp(MathF.Round(brightness * 255f), 0f, 255f);
        for (int i = 0; i < _glow.Count; i++)
        {
            _glow[i].enabled = on;
            _glow[i].color = _glow[i].color.WithAlpha(alpha);
        }
    }
}
