namespace Parkline.Game.Vehicle;

/// <summary>
/// The driver's-eye view from the cab: while the main camera sits at a vehicle's fixed view, that vehicle's outer
/// shell is hidden so the camera does not look at the inside of its panels, and the cockpit under the view (dashboard
/// with speed and gear, the windscreen's pillars and header) is shown instead. Everything comes back as it was when
/// the view changes.
/// </summary>
public sealed class CockpitView : Behaviour
{
    /// <summary>The child of a fixed view holding its cockpit.</summary>
    public const string CockpitName = "Cockpit";
    public const string SpeedName = "CockpitSpeed";
    public const string GearName = "CockpitGear";

    /// <summary>The panels of the outer shell hidden from inside, as paths below the vehicle's root.</summary>
    public static readonly string[] ShellParts = ["Shell/Body", "Shell/Windows", "Shell/Roof", "Shell/Door", "Shell/Windscreen"];

    // Texts for every whole speed a vehicle reaches, made once, so the dashboard writes no new string as it changes.
    static readonly string[] SpeedTexts = MakeSpeedTexts(400);

    MainCameraController? _camera;
    Transform? _shownView;
    SceneObject? _cockpit;
    WheeledVehicle? _vehicle;
    TextMesh? _speed, _gear;
    readonly List<MeshRenderer> _hidden = new();
    int _lastSpeed = -1, _lastGear = int.MinValue;

    public bool Showing => _shownView is not null;

    public override void LateUpdate()
    {
        _camera ??= GetComponent<MainCameraController>();
        var view = _camera is { mode: FollowCamera.Mode.Fixed, OnVehicle: true } c ? c.targetFixedPosition : null;
        if (view != _shownView)
        {
            Leave();
            if (view is not null) Enter(view);
        }
        if (_vehicle is not null) ShowGauges(_vehicle);
    }

    public override void OnDisable() => Leave();

    void Enter(Transform view)
    {
        _shownView = view;
        _vehicle = view.gameObject.GetComponentInParent<WheeledVehicle>();
        var cockpit = view.Find(CockpitName);
        _cockpit = cockpit?.gameObject;
        _cockpit?.SetActive(true);
        _speed = cockpit?.Find(SpeedName)?.gameObject.GetComponent<TextMesh>();
        _gear = cockpit?.Find(GearName)?.gameObject.GetComponent<TextMesh>();
        _lastSpeed = -1;
        _lastGear = int.MinValue;
        if (_vehicle is null) return;
        foreach (var part in ShellParts)
            if (_vehicle.transform.Find(part)?.gameObject.GetComponent<MeshRenderer>() is { enabled: true } shell)
            {
                shell.enabled = false;
                _hidden.Add(shell);
            }
    }

    void Leave()
    {
        foreach (var shell in _hidden)
            if (!shell.IsDestroyed) shell.enabled = true;
        _hidden.Clear();
        if (_cockpit is { IsDestroyed: false }) _cockpit.SetActive(false);
        _cockpit = null;
        _shownView = null;
        _vehicle = null;
        _speed = _gear = null;
    }

    void ShowGauges(WheeledVehicle vehicle)
    {
        int kmh = Math.Clamp((int)MathF.Round(MathF.Abs(vehicle.ForwardSpeed) * 3.6f), 0, SpeedTexts.Length - 1);
        if (kmh != _lastSpeed && _speed is not null)
        {
            _speed.text = SpeedTexts[kmh];
            _lastSpeed = kmh;
        }
        int gear = vehicle.Gear;
        if (gear != _lastGear && _gear is not null)
        {
            _gear.text = GearText(gear);
            _lastGear = gear;
        }
    }

    static readonly string[] ForwardGears = ["1", "2", "3", "4", "5", "6", "7", "8"];

    /// <summary>R backing up, N in neutral, the gear's number going ahead.</summary>
    public static string GearText(int gear) => gear switch
    {
        < 0 => "R",
        0 => "N",
        _ => gear <= ForwardGears.Length ? ForwardGears[gear - 1] : "D",
    };

    static string[] MakeSpeedTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i + " km/h";
        return texts;
    }
}
