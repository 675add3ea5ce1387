using System.Numerics;
using Parkline.Game.Menus;
using Parkline.Game.State;

namespace Parkline.Game.Play;

/// <summary>The speedometer: three times the stored speed, sign dropped, as a number and a needle.</summary>
public sealed class SpeedMeter : Behaviour
{
    public float BusSpeed;
    public float minSpeed;
    public float maxSpeed = 100f;
    public float minangle = 75f;
    public float maxAngle = -160f;
    public float finalAngle;
    public Text? busSpeedText;
    public Transform? needle;

    /// <summary>The unit under the number, "KM/H" or "MPH" as the player chose.</summary>
    public Text? unitText;

    const float MilesPerKilometre = 0.621371f;
    /// <summary>Beyond anything the roster reaches, in either unit: its numbers are built at the start, not in play.</summary>
    const int FastestShown = 999;

    public override void Start() => NumberText.Prepare(FastestShown);

    public override void Update()
    {
        float s = PlayerPrefs.GetFloat(PrefKeys.BusSpeed, 0f);
        BusSpeed = MathF.Abs(3f * s);
        bool miles = Engine.Settings[PlayerSettings.SpeedUnits] == 1;
        SceneField.Req(busSpeedText, nameof(SpeedMeter), nameof(busSpeedText)).text = NumberText.Of((int)(miles ? BusSpeed * MilesPerKilometre : BusSpeed));
        if (unitText is not null) unitText.text = SettingTexts.NameOf(PlayerSettings.SpeedUnits, miles ? 1 : 0);
        finalAngle = BusSpeed / maxSpeed * maxAngle * 0.5f;
        SceneField.Req(needle, nameof(SpeedMeter), nameof(needle)).localEulerAngles = new Vector3(0f, 0f, finalAngle - 15f);
    }
}
