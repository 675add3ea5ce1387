using Parkline.Game.Content;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game;

/// <summary>Adverts that are ready on demand and counted.</summary>
public sealed class CountingAds : IAdsService
{
    public bool Ready { get; set; }
    public int InterstitialsShown { get; private set; }
    public List<float> ShownAt { get; } = new();
    public Func<float>? Clock { get; set; }

    public bool RewardedReady { get; set; }
    /// <summary>Callbacks of rewarded videos shown and not yet finished; a test finishes them.</summary>
    public List<Action<bool>> RewardedCallbacks { get; } = new();
    public int Initialized { get; private set; }
    public int BannersShown { get; private set; }

    public void Initialize() => Initialized++;
    public void ShowBanner() => BannersShown++;
    public bool IsInterstitialReady() => Ready;
    public void ShowInterstitial()
    {
        InterstitialsShown++;
        if (Clock is not null) ShownAt.Add(Clock());
    }
    public bool IsRewardedVideoReady() => RewardedReady;
    public void ShowRewardedVideo(Action<bool> onFinished) => RewardedCallbacks.Add(onFinished);
    public bool CardOpen => false;
    public float BannerHeightOn(System.Numerics.Vector2 screenSize) => 0f;
}

/// <summary>The real game's build list over an in-memory store, with the run's static values reset.</summary>
public sealed class GameFixture : IDisposable
{
    /// <param name="vehicles">Levels carry their five vehicles; off for rigs that bring their own "Cars" and camera.</param>
    /// <param name="alsoRegister">Scenes a test adds to the game's build list, after the game's own.</param>
    public GameFixture(float frameTime = 1f / 60f, bool vehicles = true, Action<SceneLoader>? alsoRegister = null)
    {
        ResetStatics();
        Ads = new CountingAds();
        var levels = new Parkline.Game.Content.Prefabs.LevelShellOptions { Vehicles = vehicles };
        Action<SceneLoader> register = loader =>
        {
            GameBuild.Register(loader, levels);
            alsoRegister?.Invoke(loader);
        };
        Host = new HeadlessHost(register, new HostOptions { Ads = Ads }, frameTime);
        Ads.Clock = () => Host.Engine.Time.time;
    }

    public HeadlessHost Host { get; }
    public CountingAds Ads { get; }
    public PreferenceStore Prefs => Host.Prefs;
    public Scene Scene => Host.Scene;
    public GameTime Time => Host.Engine.Time;

    public T Single<T>() where T : class => Scene.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Loads a level; <paramref name="before"/> runs after the objects are created, before anything starts.</summary>
    public void LoadLevel(int n, Action<GameFixture>? before = null)
    {
        Host.Load("Level" + n);
        before?.Invoke(this);
        Host.Frame();
    }

    /// <summary>
    /// Starts level <paramref name="level"/> as a player who has reached it in <paramref name="mode"/>, in the garage's
    /// vehicle <paramref name="vehicle"/>, and confirms its briefing.
    /// </summary>
    public void PlayLevel(int level, int vehicle, int mode = 1)
    {
        Prefs.SetInt(PrefKeys.SelectedMode, mode);
        Prefs.SetInt(PrefKeys.TotalLevels(mode), level);
        Prefs.SetInt(PrefKeys.CurrentLevelOf(mode), level);
        Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        LoadLevel(level);
        ClickOk();
    }

    /// <summary>Sets the level's autopilot (added on first use) driving along <paramref name="points"/>.</summary>
    public Autopilot Drive(ReadOnlySpan<System.Numerics.Vector2> points)
    {
        var input = Single<VehicleInput>();
        var pilot = input.gameObject.GetComponent<Autopilot>() ?? input.gameObject.AddComponent<Autopilot>();
        pilot.input = input;
        pilot.Drive(points);
        return pilot;
    }

    /// <summary>The position of the vehicle the player drives.</summary>
    public System.Numerics.Vector3 VehicleAt => Single<VehicleManager>().CurrentVehicle!.transform.position;

    /// <summary>Plays frames until <paramref name="done"/>, failing with where the vehicle is after <paramref name="limit"/> s of game time.</summary>
    public void RunUntil(Func<bool> done, float limit, string what)
    {
        float from = Time.time;
        while (!done())
        {
            var p = VehicleAt;
            Xunit.Assert.True(Time.time - from < limit, $"{what}: not within {limit} s; the vehicle is at ({p.X:0.0}, {p.Z:0.0})");
            Host.Frame();
        }
    }

    /// <summary>Loads a scene and runs its first frame, so its components have started.</summary>
    public void Enter(string sceneName)
    {
        Host.Load(sceneName);
        Host.Frame();
    }

    /// <summary>Runs frames until the named scene is loaded (a load asked for by delayed calls may take a few).</summary>
    public void FramesUntilScene(string sceneName, int maxFrames = 10)
    {
        for (int i = 0; i < maxFrames && Scene.name != sceneName; i++) Host.Frame();
        Assert.Equal(sceneName, Scene.name);
    }

    public void ClickOk() => Click("ObjectiveDialogScript", "OkButtonClicked");

    public void Click(string cls, string method, int? arg = null)
    {
        var b = Host.ButtonBoundTo(cls, method, arg) ?? throw new InvalidOperationException($"no button bound to {cls}.{method}");
        var why = Host.Click(b);
        Assert.True(why is null, $"{cls}.{method}: button {why}");
    }

    public void ClickNamed(string name)
    {
        var b = Host.ButtonNamed(name) ?? throw new InvalidOperationException($"no button named {name}");
        var why = Host.Click(b);
        Assert.True(why is null, $"{name}: button {why}");
    }

    public bool Active(string name) => Host.IsActive(name) ?? throw new InvalidOperationException($"no object {name}");
    public string Text(string name) => Host.TextOf(name) ?? throw new InvalidOperationException($"no text on {name}");

    public static void ResetStatics()
    {
        GameplayScript.isGameStarted = false;
        GameplayScript.isGameComplete = false;
        PauseMenuScript.isGamePaused = false;
        TimeTrialScript.currenttime = 0f;
        StuntFinalPosition.isOver = false;
        ParkingPositionScript.PassengerCount = 0;
        FinalPositionScript.PassengerCount = 0;
        TrafficStop.TrafficCar = null;
        BoatManager.SelectedBoat = null;
        VehicleInput.istilt = false;
        Parkline.Game.State.GameConstants.enviormentNo = 1;
        Parkline.Game.State.GameConstants.environmentPicked = false;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
