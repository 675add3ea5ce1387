using System.Numerics;
using Parkline.Game.State;
using Parkline.Platform;

namespace Parkline.Game.Play;

/// <summary>The speedometer: three times the stored speed, sign dropped, as a number and a needle.</summary>
public sealed class SpeedMeter : Behaviour
{
    public float BusSpeed;
    public float minSpeed = 0f;
    public float maxSpeed = 100f;
    public float minangle = 75f;
    public float maxAngle = -160f;
    public float finalAngle;
    public Text? busSpeedText;
    public Transform? needle;

    public override void Update()
    {
        float s = PlayerPrefs.GetFloat(PrefKeys.BusSpeed, 0f);
        BusSpeed = MathF.Abs(3f * s);
        SceneField.Req(busSpeedText, nameof(SpeedMeter), nameof(busSpeedText)).text = NumberText.Of((int)BusSpeed);
        finalAngle = BusSpeed / maxSpeed * maxAngle * 0.5f;
        SceneField.Req(needle, nameof(SpeedMeter), nameof(needle)).localEulerAngles = new Vector3(0f, 0f, finalAngle - 15f);
    }
}
