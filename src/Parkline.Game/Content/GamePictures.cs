/*
 * Ties fixed text keys to the art objects that stand for them in a picture catalogue. The
 * constants are the keys, the private static fields hold art and a colour used more than once, and
 * Register makes one Add call per key. GameBuild.Register runs it with the engine's catalogue
 * before it registers the scenes.
 */
namespace Parkline.Game.Content;

/// <summary>
/// Every picture the game's images name, and what each one shows: the menus' backgrounds and icons, the garage's
/// marks, the HUD's hint and result stamps, the flame's four frames. Scenes name pictures only through these.
/// </summary>
public static class GamePictures
{
    /// <summary>
    /// Nothing but Register links a key to its art, so a new constant compiles without an Add call
    /// but has no picture from here.
    /// </summary>
    public const string MenuBase = "menu-base";
    public const string MenuCityDay = "menu-city-day";
    public const string MenuCityNight = "menu-city-night";
    public const string MenuHarbour = "menu-harbour";
    public const string MenuMountain = "menu-mountain";
    public const string EnvironmentDay = "env-day";
    public const string EnvironmentSunset = "env-sunset";
    public const string EnvironmentNight = "env-night";
    public const string LevelMap = "level-map";
    public const string ModeFree = "mode-free";
    public const string ModeTimeTrial = "mode-time-trial";
    public const string ModeArcade = "mode-arcade";
    public const string Padlock = "padlock";
    public const string Coin = "coin";
    public const string Loading = "loading";
    public const string BrushStroke = "brush-stroke";
    public const string ShineRing = "shine-ring";
    public const string Flame1 = "flame-1";
    public const string Flame2 = "flame-2";
    public const string Flame3 = "flame-3";
    public const string Flame4 = "flame-4";
    public const string ResetHint = "reset-hint";
    public const string StampFailed = "stamp-failed";
    public const string StampComplete = "stamp-complete";

    static readonly Color Accent = new(242, 178, 51);

    /// <summary>
    /// One instance serves several keys: Day is added under three and Night under two, so changing
    /// its colours changes the menu and environment pictures together.
    /// </summary>
    static readonly SkylineArt Day = new(new Color(98, 160, 226), new Color(206, 228, 246), Night: false, Seed: 0);
    static readonly SkylineArt Sunset = new(new Color(250, 150, 80), new Color(120, 70, 150), Night: false, Seed: 1);
    static readonly SkylineArt Night = new(new Color(12, 16, 48), new Color(70, 36, 110), Night: true, Seed: 2);

    public static void Register(PictureCatalogue pictures)
    {
        pictures.Add(MenuBase, Day);
        pictures.Add(MenuCityDay, Day);
        pictures.Add(EnvironmentDay, Day);
        pictures.Add(EnvironmentSunset, Sunset);
        pictures.Add(MenuCityNight, Night);
        pictures.Add(EnvironmentNight, Night);
        pictures.Add(MenuHarbour, new HarbourArt());
        pictures.Add(MenuMountain, new MountainsArt());
        pictures.Add(LevelMap, new StreetMapArt());
        pictures.Add(ModeFree, new BusIconArt(Accent));
        pictures.Add(ModeTimeTrial, new StopwatchArt());
        pictures.Add(ModeArcade, new ChequeredFlagArt());
        pictures.Add(Padlock, new PadlockArt());
        pictures.Add(Coin, new CoinArt());
        pictures.Add(Loading, new SpinnerArt());
        // The with expression copies Accent and replaces only its alpha, so the stroke keeps 242,
        // 178, 51 while the bus icon's colour stays as it was.
        pictures.Add(BrushStroke, new BrushStrokeArt(Accent with { A = 120 }));
        pictures.Add(ShineRing, new ShineRingArt());
        // Each frame has its own pair of numbers, and the first goes down, up and down again
        // (1.00, 0.86, 0.94, 0.78) rather than in a steady run.
        pictures.Add(Flame1, new FlameArt(1.00f, 0.00f));
        pictures.Add(Flame2, new FlameArt(0.86f, 0.10f));
        pictures.Add(Flame3, new FlameArt(0.94f, -0.08f));
        pictures.Add(Flame4, new FlameArt(0.78f, 0.04f));
        pictures.Add(ResetHint, new RoundArrowCardArt());
        // Both stamps share one art type and the alpha 235; the colour and the Tick flag tell
        // failure from success, so change them together.
        pictures.Add(StampFailed, new StampArt(new Color(200, 52, 44, 235), Tick: false));
        pictures.Add(StampComplete, new StampArt(new Color(52, 168, 88, 235), Tick: true));
    }
}
