namespace Parkline.Game.Missions;

/// <summary>
/// The lights of a crossroads: the cross street runs green, amber, red in turn while the main road shows the
/// opposite. The cross street's stop zones are live from amber to the end of red, so its traffic waits at the line;
/// switching a zone off lets the cars waiting in it go (they leave it).
/// </summary>
public sealed class TrafficLightCycle : Behaviour
{
    public float greenSeconds = 9f;
    public float amberSeconds = 2.5f;
    public float redSeconds = 12f;
    /// <summary>Game seconds into the cycle at the start.</summary>
    public float startAt;

    public Collider?[] stopZones = [];
    public MeshRenderer?[] crossRed = [];
    public MeshRenderer?[] crossAmber = [];
    public MeshRenderer?[] crossGreen = [];
    public MeshRenderer?[] mainRed = [];
    public MeshRenderer?[] mainAmber = [];
    public MeshRenderer?[] mainGreen = [];

    public enum Phase { Green, Amber, Red }

    float _clock;
    Phase? _shown;
    bool _mainAmber;

    /// <summary>What the cross street shows now.</summary>
    public Phase crossPhase { get; private set; }

    /// <summary>Game seconds until the cross street's traffic is held at its line (its green runs out); 0 while it is held.</summary>
    public float secondsToHalt { get; private set; }

    public override void Start()
    {
        _clock = startAt;
        Apply();
    }

    public override void Update()
    {
        _clock += Time.deltaTime;
        Apply();
    }

    void Apply()
    {
        float cycle = greenSeconds + amberSeconds + redSeconds;
        float t = cycle > 0f ? _clock % cycle : 0f;
        var phase = t < greenSeconds ? Phase.Green : t < greenSeconds + amberSeconds ? Phase.Amber : Phase.Red;
        // The main road's green ends with its own amber as the cross street's red runs out.
        bool mainWarn = phase == Phase.Red && t >= cycle - amberSeconds;
        crossPhase = phase;
        secondsToHalt = phase == Phase.Green ? greenSeconds - t : 0f;
        if (_shown == phase && _mainAmber == mainWarn) return;
        _shown = phase;
        _mainAmber = mainWarn;

        Show(crossGreen, phase == Phase.Green);
        Show(crossAmber, phase == Phase.Amber);
        Show(crossRed, phase == Phase.Red);
        Show(mainGreen, phase == Phase.Red && !mainWarn);
        Show(mainAmber, mainWarn);
        Show(mainRed, phase != Phase.Red);
        for (int i = 0; i < stopZones.Length; i++)
            if (stopZones[i] is { } zone) zone.enabled = phase != Phase.Green;
    }

    static void Show(MeshRenderer?[] lamps, bool on)
    {
        for (int i = 0; i < lamps.Length; i++)
            if (lamps[i] is { } lamp) lamp.enabled = on;
    }
}
