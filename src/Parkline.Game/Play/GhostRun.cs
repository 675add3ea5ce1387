using System.Globalization;
using System.Numerics;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Game.Play;

/// <summary>
/// In time trial, the record run for this level and vehicle drives beside the player as a translucent ghost: its pose
/// each frame comes straight from the record's replay (no second simulation), it has no body and no collider, so
/// nothing touches it. The HUD shows the time gap to it: how much later than the record the player reaches the place
/// where the vehicle is now (positive behind, negative ahead).
/// </summary>
public sealed class GhostRun : Behaviour
{
    public const int TimeTrialMode = 2;
    public const string GhostName = "GhostVehicle";

    /// <summary>The HUD plate with the gap; shown only while a ghost drives.</summary>
    public SceneObject? gapPlate;
    public Text? gapText;
    public Color tint = new(150, 210, 255, 130);

    /// <summary>Gaps shown, in tenths of a second, either way.</summary>
    const int MaxTenths = 999;

    ReplayTrack? _track;
    SceneObject? _ghost;
    float _start;
    int _hint;
    int _shownTenths = int.MinValue;
    string[] _gapTexts = [];
    WheeledVehicle? _vehicle;

    /// <summary>The record's poses, once loaded; null when there is no ghost.</summary>
    public ReplayTrack? Track => _track;

    /// <summary>Seconds behind the record (negative ahead), as last shown.</summary>
    public float Gap { get; private set; }

    public override void Awake() => _start = Time.time;

    public override void Start()
    {
        gapPlate?.SetActive(false);
        if (PlayerPrefs.GetInt(PrefKeys.SelectedMode, 1) != TimeTrialMode || Engine.DataDir is not { } dir)
        {
            enabled = false;
            return;
        }
        var path = ReplayLibrary.RecordPath(dir, Scene.name, TimeTrialMode, PlayerPrefs.GetInt(PrefKeys.SelectedBus, 1));
        if (!File.Exists(path))
        {
            enabled = false;
            return;
        }
        try
        {
            var record = ReplayFile.Load(path);
            if (record.Scene != Scene.name || record.Outcome != ReplayOutcome.Completed || record.GameVersion != ReplayRecorder.GameVersion)
                throw new ReplayRefused("is not a record run of this level in this version of the game");
            var track = ReplayFrames.ReadTrack(record);
            if (track.Count == 0) throw new ReplayRefused("holds no vehicle poses");
            _track = track;
        }
        catch (ReplayRefused e)
        {
            Debug.Warning($"no ghost: the record replay {e.Message}");
            enabled = false;
            return;
        }
        // Every text the gap can show, made once: the HUD writes no new string as it changes.
        _gapTexts = new string[2 * MaxTenths + 1];
        for (int i = -MaxTenths; i <= MaxTenths; i++)
            _gapTexts[i + MaxTenths] = "GHOST " + (i > 0 ? "+" : i < 0 ? "-" : "±") + (Math.Abs(i) / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " s";
        gapPlate?.SetActive(true);
    }

    public override void LateUpdate()
    {
        if (_track is not { } track) return;
        if (_ghost is null && !Build()) return;
        float t = Time.time - _start;
        if (track.PoseAt(t, out var p, out var q))
        {
            if (!_ghost!.activeSelf) _ghost.SetActive(true);
            _ghost.transform.position = p;
            _ghost.transform.rotation = q;
        }
        else if (_ghost!.activeSelf) _ghost.SetActive(false);

        if (_vehicle is null || _vehicle.IsDestroyed) return;
        Gap = t - track.TimeNearest(_vehicle.transform.position, ref _hint);
        int tenths = Math.Clamp((int)MathF.Round(Gap * 10f), -MaxTenths, MaxTenths);
        if (tenths == _shownTenths || gapText is null) return;
        _shownTenths = tenths;
        gapText.text = _gapTexts[tenths + MaxTenths];
        gapText.color = tenths > 0 ? new Color(255, 140, 120, 255) : new Color(140, 235, 150, 255);
    }

    /// <summary>The ghost: the driven vehicle's visible parts, copied without bodies or colliders, in a see-through tint.</summary>
    bool Build()
    {
        _vehicle = FindObjectOfType<VehicleManager>()?.CurrentVehicle;
        if (_vehicle is null) return false;
        var root = _vehicle.transform;
        Matrix4x4.Invert(World(root), out var toRoot);
        var parts = new List<MeshRenderer>();
        root.gameObject.GetComponentsInChildren(parts);
        _ghost = new SceneObject(Scene, GhostName);
        foreach (var m in parts)
        {
            if (!m.enabled || !m.gameObject.activeInHierarchy) continue;
            if (!Matrix4x4.Decompose(World(m.transform) * toRoot, out var scale, out var rotation, out var position)) continue;
            var part = new SceneObject(Scene, "Ghost" + m.name, _ghost.transform);
            part.transform.localPosition = position;
            part.transform.localRotation = rotation;
            part.transform.localScale = scale;
            var g = part.AddComponent<MeshRenderer>();
            g.shape = m.shape;
            g.size = m.size;
            g.offset = m.offset;
            g.outline = m.outline;
            g.castShadows = false;
            g.emissive = true;
            g.color = tint;
        }
        _ghost.SetActive(false);
        return true;
    }

    static Matrix4x4 World(Transform t) =>
        Matrix4x4.CreateScale(t.lossyScale) * Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
}
