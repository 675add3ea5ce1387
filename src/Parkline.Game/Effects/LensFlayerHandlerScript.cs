using System.Collections;

namespace Parkline.Game.Effects;

/// <summary>
/// A police light bar: a double flash of the blue light, then of the red one, over and over. Blue comes on at 0 and
/// 0.2 s, red at 0.5 and 0.7 s, each flash 0.1 s long, in a cycle of 1 s of game time.
/// </summary>
public sealed class LensFlayerHandlerScript : Behaviour
{
    static readonly WaitForSeconds Flash = new(0.1f);
    static readonly WaitForSeconds Gap = new(0.1f);
    static readonly WaitForSeconds Handover = new(0.2f);

    public LensFlare? car1BL;
    public LensFlare? car1RL;

    public override void Awake() => StartCoroutine(blueLight());

    /// <summary>Blue's double flash, then red's, and so on.</summary>
    public IEnumerator blueLight() => Flashing(blueFirst: true);

    /// <summary>Red's double flash, then blue's, and so on.</summary>
    public IEnumerator redLight() => Flashing(blueFirst: false);

    // Each light's pass hands over to the other's; one looping routine does that without a new routine per pass.
    IEnumerator Flashing(bool blueFirst)
    {
        bool blue = blueFirst;
        while (true)
        {
            var light = blue ? car1BL : car1RL;
            light!.enabled = true;
            yield return Flash;
            light.enabled = false;
            yield return Gap;
            light.enabled = true;
            yield return Flash;
            light.enabled = false;
            yield return Handover;
            blue = !blue;
        }
    }
}
