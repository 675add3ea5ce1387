using System.Numerics;
using Parkline.Game.Missions;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Game.Play;

/// <summary>What the player is to reach next.</summary>
public enum GoalKind
{
    None,
    /// <summary>A first bay (a bus stop, or the pier in a boat level) not yet taken.</summary>
    Bay,
    /// <summary>A final bay not yet taken.</summary>
    FinalBay,
    /// <summary>The hotel's entrance bay.</summary>
    HotelEntrance,
    /// <summary>The valet at the hotel door, live once the hotel's briefing is confirmed.</summary>
    Valet,
    /// <summary>The car park spot the valet parks in.</summary>
    HotelSpot,
    /// <summary>The vehicle itself, for a driver on foot with nowhere else to go.</summary>
    Vehicle,
    /// <summary>The marked place where the driver is to park and get out for the fine.</summary>
    ParkingPlace,
    /// <summary>The fine spot the walking driver steps on.</summary>
    FineSpot,
    /// <summary>The nearest traffic car, to be stopped.</summary>
    TrafficCar,
    /// <summary>The stunt finish.</summary>
    StuntFinish,
}

/// <summary>
/// Follows the level's mission as it goes and says what comes next: the goal to reach (from the level's own live
/// mission objects: bays, the valet, the fine spot, traffic cars, the stunt finish), the next arcade checkpoint, the
/// step in a few words and a short prompt at the moments that need one. The texts are changed only when what they
/// say changes, so a running level builds no strings frame by frame.
/// </summary>
public sealed class GoalTracker : Behaviour
{
    /// <summary>Within this many metres of a bay the player is told to stop in it.</summary>
    public const float StopPromptDistance = 30f;
    /// <summary>Within this many metres of a crossing's stop line, heading for it, the player hears about the traffic.</summary>
    public const float CrossingPromptDistance = 35f;
    /// <summary>Within this many metres of the marked place at the police post, standing still, the driver may get out.</summary>
    public const float GetOutDistance = 6f;

    public const string StopInBay = "Stop in the bay";
    public const string StopInBerth = "Stop in the berth";
    public const string FaceTheBay = "Stop in the bay, facing its way";
    public const string FaceTheBerth = "Stop in the berth, facing its way";
    public const string WaitForTraffic = "Wait for the traffic to halt";
    public const string GetBackIn = "Get back in";
    public const string BoardingStep = "The passenger is boarding";
    public const string AlightingStep = "The passengers are getting off";

    /// <summary>The level's objective, told again in time trial and arcade, whose briefing says only to beat the clock.</summary>
    public string objective = "";
    /// <summary>A boat level: bays are berths.</summary>
    public bool afloat;
    /// <summary>The current step under the level's banner, on its plate, which goes while there is no step to tell.</summary>
    public Text? stepText;
    public SceneObject? stepPlate;
    /// <summary>The time-trial clock on its plate beside the level clock, in time trial and arcade; the clock in the road is soon passed.</summary>
    public Text? trialText;
    public SceneObject? trialPlate;
    /// <summary>The prompt of the moment, with its panel.</summary>
    public Text? promptText;
    public SceneObject? promptPanel;
    /// <summary>The mission told in the briefing of time trial and arcade, under their objective.</summary>
    public Text? missionBrief;
    /// <summary>The briefing's objective text, moved up in time trial and arcade to make room for the mission.</summary>
    public Text? briefingObjective;

    public GoalKind Kind { get; private set; }
    /// <summary>The object the goal is, while there is one.</summary>
    public SceneObject? Goal { get; private set; }
    public bool HasGoal => Goal is not null;
    /// <summary>Where the goal is: the middle of its trigger where it has one.</summary>
    public Vector3 GoalPosition { get; private set; }
    /// <summary>The next checkpoint of the arcade chain, while one is shown.</summary>
    public SceneObject? NextCheckpoint { get; private set; }
    /// <summary>The driver is out of the vehicle, walking.</summary>
    public bool OnFoot { get; private set; }
    /// <summary>What the player moves: the vehicle, or the walking character.</summary>
    public Transform? Mover { get; private set; }
    public string Step { get; private set; } = "";
    public string Prompt { get; private set; } = "";
    /// <summary>Guidance is shown: the level is running.</summary>
    public bool Live { get; private set; }

    readonly List<ParkingPositionScript> _firstBays = new();
    readonly List<FinalPositionScript> _finalBays = new();
    readonly List<ChallanPositionScript> _fines = new();
    readonly List<TrafficStop> _traffic = new();
    readonly List<StuntFinalPosition> _stunts = new();
    readonly List<Transform> _crossings = new();
    HotelParkingScript? _hotel;
    ParkingboyScript? _valet;
    Hotelfinallparking? _spot;
    ExitCarScript? _exit;
    readonly List<PlayerSitInCar> _sits = new();
    TimeTrialScript? _clock;
    TrafficLightCycle? _lights;
    VehicleManager? _vehicles;
    SceneObject? _checkpoints;
    bool _timeTrial;

    string _doorPrompt = "Open the door";
    string _getOutPrompt = "Get out";
    readonly List<string> _getInPrompts = new();
    string _stopCarPrompt = "Stop this car";
    readonly string?[] _holdPrompts = new string?[11];
    readonly string?[] _waitPrompts = new string?[61];
    int _trialShown = int.MinValue;

    public override void Start()
    {
        // Every mission object, live or not yet: a final bay or a fine spot may wake later in the level.
        var objects = Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var cs = o.Components;
            for (int k = 0; k < cs.Count; k++)
            {
                switch (cs[k])
                {
                    case ParkingPositionScript p: _firstBays.Add(p); break;
                    case FinalPositionScript f: _finalBays.Add(f); break;
                    case ChallanPositionScript c: _fines.Add(c); break;
                    case TrafficStop t: _traffic.Add(t); break;
                    case StuntFinalPosition s: _stunts.Add(s); break;
                    case HotelParkingScript h: _hotel ??= h; break;
                    case ParkingboyScript v: _valet ??= v; break;
                    case Hotelfinallparking sp: _spot ??= sp; break;
                    case ExitCarScript e: _exit ??= e; break;
                    case PlayerSitInCar sit: _sits.Add(sit); break;
                    case TimeTrialScript tt: _clock ??= tt; break;
                    case TrafficLightCycle l: _lights ??= l; break;
                    case VehicleManager m: _vehicles ??= m; break;
                    // A stop zone that rides on a traffic car keeps the cars apart; only those that stand still are crossings.
                    case carsstop z when !RidesOnTraffic(o.transform): _crossings.Add(o.transform); break;
                }
            }
        }
        _checkpoints = Scene.FindIncludingInactive(CheckPointScript.ParentName);

        BuildPrompts();
        // A control rebound in the settings mid-level is named by its new key from then on.
        Scene.Engine.Bindings.Changed += BuildPrompts;

        int mode = PlayerPrefs.GetInt(PrefKeys.SelectedMode, 1);
        _timeTrial = mode is 2 or 3;
        if (_timeTrial && missionBrief is not null)
        {
            missionBrief.text = objective;
            missionBrief.gameObject.SetActive(true);
            // The clock's objective goes above the mission it no longer tells.
            if (briefingObjective?.GetComponent<UiRect>() is { } r) r.At(new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(640f, 50f));
        }
        trialPlate?.SetActive(false);
        Evaluate();
    }

    public override void OnDestroy() => Scene.Engine.Bindings.Changed -= BuildPrompts;

    /// <summary>The prompts that name a key, each from the first key that presses its button now.</summary>
    void BuildPrompts()
    {
        if (_firstBays.Count > 0) _doorPrompt = Press(_firstBays[0].OpenGateButton, "to open the door", "Open the door");
        if (_exit is not null) _getOutPrompt = Press(_exit.exitCarButton ?? _hotel?.exitcarbutton, "to get out", "Get out");
        // One enter button for each character that can walk to the vehicle, each on its own keys.
        _getInPrompts.Clear();
        foreach (var sit in _sits) _getInPrompts.Add(Press(sit.enterCarButton, "to get in", GetBackIn));
        if (_traffic.Count > 0) _stopCarPrompt = Press(_traffic[0].stopcarButton, "to stop this car", "Stop this car");
    }

    public override void LateUpdate() => Evaluate();

    void Evaluate()
    {
        Live = GameplayScript.isGameStarted && !GameplayScript.isGameComplete;
        var vehicle = PlayerVehicle();
        OnFoot = _exit?.player is { activeInHierarchy: true };
        Mover = OnFoot ? _exit!.player!.transform : vehicle?.transform;

        FindGoal(vehicle);
        NextCheckpoint = NextGate();
        SetStep(StepFor(Kind));
        SetPrompt(Live ? PromptNow(vehicle) : "");
        ShowTrialClock();
    }

    // ---- the goal ---------------------------------------------------------------------------------

    void FindGoal(SceneObject? vehicle)
    {
        Kind = GoalKind.None;
        Goal = null;
        // Once the level is won or lost, or the fine paid and the finale under way, there is nothing to reach.
        if (GameplayScript.isGameComplete || AnyFinePaid()) return;

        foreach (var s in _stunts)
            if (Alive(s) && s.iscomp) { Set(GoalKind.StuntFinish, s.gameObject); return; }

        foreach (var bay in _firstBays)
        {
            if (!Alive(bay) || bay.isPassengerIsInTheBus) continue;
            // Taken, the door and the passenger's walk follow: nothing to drive to.
            if (!bay.isReadyTostartParking) Set(GoalKind.Bay, bay.gameObject);
            return;
        }
        foreach (var bay in _finalBays)
        {
            if (!Alive(bay)) continue;
            if (!bay.isReadyTostartParking) Set(GoalKind.FinalBay, bay.gameObject);
            return;
        }

        if (_hotel is not null && _hotel.gameObject.activeInHierarchy && _hotel.hotelparkingpath is { activeInHierarchy: true })
        {
            Set(GoalKind.HotelEntrance, _hotel.gameObject);
            return;
        }
        if (_valet is not null && _valet.gameObject.activeInHierarchy && _valet.GetComponent<BoxCollider>() is { enabled: true })
        {
            Set(GoalKind.Valet, _valet.gameObject);
            return;
        }
        if (_spot is not null && _spot.IsOpen && Alive(_spot))
        {
            bool parked = _spot.Isfinalparking && _spot.parkingimage is { fillAmount: >= 1f };
            if (parked) return;
            if (OnFoot && vehicle is not null) Set(GoalKind.Vehicle, vehicle);
            else Set(GoalKind.HotelSpot, _spot.gameObject);
            return;
        }

        foreach (var fine in _fines)
        {
            // Live until the fine is paid: paying hides the marked place.
            if (!Alive(fine) || fine.parkingpath is not { activeInHierarchy: true } place) continue;
            if (fine.challandialouge is { activeInHierarchy: true }) return;
            if (OnFoot) Set(GoalKind.FineSpot, fine.gameObject);
            else Set(GoalKind.ParkingPlace, place);
            return;
        }

        if (!OnFoot && vehicle is not null && _traffic.Count > 0)
        {
            var at = vehicle.transform.position;
            TrafficStop? nearest = null;
            float best = float.MaxValue;
            foreach (var t in _traffic)
            {
                if (!Alive(t)) continue;
                float d = Vector3.DistanceSquared(t.transform.position, at);
                if (d < best) { best = d; nearest = t; }
            }
            // The car the bus has come up to, whose stop button is up, before any other.
            if (TrafficStop.LastEntered is { activeInHierarchy: true } halted && _traffic[0].stopcarButton is { activeInHierarchy: true })
                nearest = halted.GetComponent<TrafficStop>() ?? nearest;
            // Only where stopping a car is the mission: a level with a fine to hand out.
            if (nearest is not null && _fines.Count > 0) { Set(GoalKind.TrafficCar, nearest.gameObject); return; }
        }

        if (OnFoot && vehicle is not null) Set(GoalKind.Vehicle, vehicle);
    }

    bool AnyFinePaid()
    {
        // Paying the fine shows the character by the spot; from then on the finale runs by itself.
        foreach (var fine in _fines)
            if (fine.passengercharacter is { activeInHierarchy: true }) return true;
        return false;
    }

    void Set(GoalKind kind, SceneObject goal)
    {
        Kind = kind;
        Goal = goal;
        GoalPosition = CentreOf(goal);
    }

    /// <summary>The middle of an object's trigger where it has one (a bay's hold zone sits ahead of its origin), else its place.</summary>
    static Vector3 CentreOf(SceneObject o)
    {
        var t = o.transform;
        if (o.GetComponent<BoxCollider>() is { } box) return t.TransformPoint(box.center) with { Y = t.position.Y };
        return t.position;
    }

    SceneObject? NextGate()
    {
        if (_checkpoints is not { activeInHierarchy: true } chain) return null;
        var t = chain.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var gate = t.GetChild(i).gameObject;
            if (gate.activeSelf) return gate;
        }
        return null;
    }

    SceneObject? PlayerVehicle()
    {
        if (_vehicles?.CurrentVehicle is { } v && !v.IsDestroyed) return v.gameObject;
        return BoatManager.SelectedBoat is { IsDestroyed: false } boat ? boat : null;
    }

    static bool Alive(Component c) => !c.IsDestroyed && c.gameObject.activeInHierarchy;

    static bool RidesOnTraffic(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<PathMover>() is not null) return true;
        return false;
    }

    // ---- the words --------------------------------------------------------------------------------

    string StepFor(GoalKind kind) => kind switch
    {
        GoalKind.Bay => afloat ? "Moor at the fishing pier" : "Drive to the bus stop",
        GoalKind.FinalBay => afloat ? "Cross the harbour to the dock bay" : _firstBays.Count > 0 ? "Drive on to the final bay" : "Drive to the bus stop",
        GoalKind.HotelEntrance => "Stop in the hotel's entrance bay",
        GoalKind.Valet => OnFoot ? "Walk to the valet at the door" : "Get out and walk to the valet",
        GoalKind.HotelSpot => "Park in the marked spot",
        GoalKind.Vehicle => "Get back in the vehicle",
        GoalKind.ParkingPlace => "Park in the yellow bay and get out",
        GoalKind.FineSpot => "Walk to the glowing spot",
        GoalKind.TrafficCar => "Stop a car at the crossroads",
        GoalKind.StuntFinish => "Land on the stunt finish",
        _ => TakenStep(),
    };

    string TakenStep()
    {
        foreach (var bay in _firstBays)
            if (Alive(bay) && bay.isReadyTostartParking && !bay.isPassengerIsInTheBus)
                return bay.OpenGateButton is { activeInHierarchy: true } ? "Open the door for the passenger" : BoardingStep;
        foreach (var bay in _finalBays)
            if (Alive(bay) && bay.isReadyTostartParking) return AlightingStep;
        return "";
    }

    string PromptNow(SceneObject? vehicle)
    {
        var body = vehicle?.GetComponent<RigidBody>();
        switch (Kind)
        {
            case GoalKind.Bay:
            case GoalKind.FinalBay:
                {
                    var bay = Goal!.GetComponent<ParkingPositionScript>() as Behaviour ?? Goal.GetComponent<FinalPositionScript>();
                    bool inside = bay is ParkingPositionScript p ? p.isInParkingPosition : ((FinalPositionScript)bay!).isInParkingPosition;
                    var image = bay is ParkingPositionScript p2 ? p2.parkingImage : ((FinalPositionScript)bay!).parkingImage;
                    return BayPrompt(inside, image, Goal.transform, body, imageShown: image is { gameObject.activeInHierarchy: true });
                }
            case GoalKind.HotelEntrance:
                return BayPrompt(_hotel!.isparkingtrue, _hotel.parkingimage, _hotel.transform, body, imageShown: _hotel.parkingimage is { enabled: true });
            case GoalKind.HotelSpot:
                return BayPrompt(_spot!.Isfinalparking, _spot.parkingimage, _spot.transform, body, imageShown: _spot.parkingimage is { enabled: true });
            case GoalKind.Valet:
                return OnFoot ? "" : _getOutPrompt;
            case GoalKind.Vehicle:
                return EnterPrompt();
            case GoalKind.ParkingPlace:
                if (Mover is not null && Flat(Mover.position - GoalPosition) < GetOutDistance && Speed(body) < BayHold.MaxSpeed) return _getOutPrompt;
                if (Mover is not null && Flat(Mover.position - GoalPosition) < StopPromptDistance) return StopInBay;
                return "";
        }
        foreach (var bay in _firstBays)
            if (Alive(bay) && bay.isReadyTostartParking && bay.OpenGateButton is { activeInHierarchy: true }) return _doorPrompt;
        if (!OnFoot) return TrafficPrompt(vehicle);
        return "";
    }

    /// <summary>"Press E to get in" while an enter button is offered, on that button's key; else the way to go.</summary>
    string EnterPrompt()
    {
        for (int i = 0; i < _sits.Count; i++)
            if (_sits[i].enterCarButton is { activeInHierarchy: true }) return _getInPrompts[i];
        return GetBackIn;
    }

    string StopHere => afloat ? StopInBerth : StopInBay;

    string BayPrompt(bool inside, Image? image, Transform bay, RigidBody? body, bool imageShown)
    {
        if (inside)
        {
            float fill = image?.fillAmount ?? 0f;
            if (imageShown && fill > 0f) return HoldPrompt(fill);
            return body is not null && Speed(body) >= BayHold.MaxSpeed ? StopHere : afloat ? FaceTheBerth : FaceTheBay;
        }
        if (Mover is not null && Flat(Mover.position - GoalPosition) < StopPromptDistance) return StopHere;
        return TrafficPrompt(body?.gameObject);
    }

    /// <summary>"Hold it there" with the hold's progress in tenths, each text built once.</summary>
    string HoldPrompt(float fill)
    {
        int tenth = Math.Clamp((int)(fill * 10f), 0, 10);
        return _holdPrompts[tenth] ??= $"Hold it there: {tenth * 10}%";
    }

    string TrafficPrompt(SceneObject? vehicle)
    {
        if (vehicle is null) return "";
        if (_traffic.Count > 0 && _traffic[0].stopcarButton is { activeInHierarchy: true }) return _stopCarPrompt;
        if (_lights is null || _lights.crossPhase != TrafficLightCycle.Phase.Green) return "";
        var at = vehicle.transform.position;
        var ahead = vehicle.transform.forward;
        foreach (var zone in _crossings)
        {
            var to = zone.position - at;
            if (Flat(to) > CrossingPromptDistance || to.X * ahead.X + to.Z * ahead.Z <= 0f) continue;
            int s = Math.Clamp((int)MathF.Ceiling(_lights.secondsToHalt), 0, _waitPrompts.Length - 1);
            return _waitPrompts[s] ??= s > 0 ? $"{WaitForTraffic}: {s} s" : WaitForTraffic;
        }
        return "";
    }

    static float Speed(RigidBody? body) => body is null ? 0f : MathF.Sqrt(body.velocity.X * body.velocity.X + body.velocity.Z * body.velocity.Z);
    static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    /// <summary>"Press E to get out", from the first key of the button's shortcut; the bare words when it has none.</summary>
    string Press(SceneObject? button, string what, string bare)
    {
        var keys = button?.GetComponent<KeyShortcut>()?.ActiveKeys(Scene.Engine.Bindings);
        if (keys is null) return bare;
        foreach (var k in keys)
            if (!k.StartsWith("Pad.", StringComparison.Ordinal)) return $"Press {k} {what}";
        return bare;
    }

    void SetStep(string step)
    {
        Step = step;
        if (stepText is not null && !ReferenceEquals(stepText.text, step)) stepText.text = step;
        bool show = step.Length > 0;
        if (stepPlate is not null && stepPlate.activeSelf != show) stepPlate.SetActive(show);
    }

    void SetPrompt(string prompt)
    {
        Prompt = prompt;
        if (promptText is not null && !ReferenceEquals(promptText.text, prompt)) promptText.text = prompt;
        bool show = prompt.Length > 0;
        if (promptPanel is not null && promptPanel.activeSelf != show) promptPanel.SetActive(show);
    }

    void ShowTrialClock()
    {
        if (trialText is null || trialPlate is null) return;
        var clock = _timeTrial ? _clock : null;
        bool show = clock is { enabled: true } && !GameplayScript.isGameComplete;
        if (trialPlate.activeSelf != show) trialPlate.SetActive(show);
        if (!show) return;
        int whole = (int)TimeTrialScript.currenttime;
        if (whole == _trialShown) return;
        _trialShown = whole;
        trialText.text = ClockText.Of(MathF.Max(0f, TimeTrialScript.currenttime));
    }
}
