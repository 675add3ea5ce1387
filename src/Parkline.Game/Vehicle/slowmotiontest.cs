#pragma warning disable CS8981 // the component keeps the name the levels know it by

namespace Parkline.Game.Vehicle;

/// <summary>Holds the level at half speed while present; a pause (0) or any other chosen speed is left alone.</summary>
public sealed class slowmotiontest : Behaviour
{
    public const float SlowScale = 0.5f;

    public override void Awake() => Time.timeScale = 1f;

    public override void Update()
    {
        if (Time.timeScale == 1f) Time.timeScale = SlowScale;
    }

    /// <summary>
    /// The half speed leaves with the level: a button that goes on to the next scene sets full speed and this
    /// component's Update slows it again in that same frame, before the scene changes.
    /// </summary>
    public override void OnDestroy()
    {
        if (Time.timeScale == SlowScale) Time.timeScale = 1f;
    }
}
