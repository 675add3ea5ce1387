using System.Numerics;

namespace Parkline.Game.Play;

/// <summary>
/// Keeps the speedometer in the bottom corner, clear of the vehicle in the middle of the view, and lifts it above the
/// pedals while those are on screen (shown by the game and not concealed under the keys).
/// </summary>
public sealed class CornerGauge : Behaviour
{
    /// <summary>The on-screen control the gauge stands above while it shows; none keeps it in the corner.</summary>
    public SceneObject? clearOf;
    public Vector2 cornerOffset = new(-16f, -16f);
    public Vector2 liftedOffset = new(-16f, -190f);

    UiRect? _rect;

    public override void Awake() => _rect = GetComponent<UiRect>();

    public override void LateUpdate()
    {
        if (_rect is null) return;
        bool lift = clearOf is { activeInHierarchy: true } c && !Engine.Ui.IsConcealed(c);
        var want = lift ? liftedOffset : cornerOffset;
        if (_rect.anchoredPosition != want) _rect.anchoredPosition = want;
    }
}
