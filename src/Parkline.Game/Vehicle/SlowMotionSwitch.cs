namespace Parkline.Game.Vehicle;

/// <summary>
/// A button that puts a level into slow motion and out again, by switching on and off the object that carries its
/// <see cref="slowmotiontest"/>. Switching off gives back normal speed, unless the game is paused meanwhile.
/// </summary>
public sealed class SlowMotionSwitch : Behaviour
{
    /// <summary>The object with the slow-motion component, off while the level runs at normal speed.</summary>
    public SceneObject? slowMotion;
    /// <summary>Shown while slow motion is on.</summary>
    public SceneObject? onMark;

    public bool IsOn => slowMotion is { activeSelf: true };

    public void SlowMotionClicked()
    {
        var target = SceneField.Req(slowMotion, nameof(SlowMotionSwitch), nameof(slowMotion));
        bool on = !target.activeSelf;
        target.SetActive(on);
        if (!on && Time.timeScale == slowmotiontest.SlowScale) Time.timeScale = 1f;
        onMark?.SetActive(on);
    }
}
