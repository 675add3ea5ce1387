using System.Collections;

namespace Parkline.Game.Effects;

/// <summary>
/// A flickering flame picture: <see cref="Flame"/> shows <see cref="flame1"/> to <see cref="flame4"/> in turn, each
/// for <see cref="time"/> seconds of game time, then hides for one step and starts again. The step is always 0.03 s,
/// whatever the scene sets, so a cycle lasts 0.15 s.
/// </summary>
public sealed class FlameAnimation : Behaviour
{
    public const float StepSeconds = 0.03f;

    public string flame1 = "";
    public string flame2 = "";
    public string flame3 = "";
    public string flame4 = "";
    public Image? Flame;
    public float time;

    WaitForSeconds? _step;

    public override void Awake()
    {
        time = StepSeconds;
        StartCoroutine(Flaming());
    }

    /// <summary>
    /// One cycle after another. Looping in one routine keeps the timing of starting a fresh one per cycle without
    /// making garbage every 0.15 s.
    /// </summary>
    IEnumerator Flaming()
    {
        while (true)
        {
            yield return Step();
            Flame!.enabled = true;
            Flame.picture = flame1;
            yield return Step();
            Flame.picture = flame2;
            yield return Step();
            Flame.picture = flame3;
            yield return Step();
            Flame.picture = flame4;
            yield return Step();
            Flame.enabled = false;
        }
    }

    WaitForSeconds Step()
    {
        if (_step is null || _step.Seconds != time) _step = new WaitForSeconds(time);
        return _step;
    }
}
