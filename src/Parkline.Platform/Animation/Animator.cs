namespace Parkline.Platform.Animation;

/// <summary>
/// Plays procedural clips on the named parts of its object (see <see cref="AnimationRig"/>), chosen by boolean
/// parameters: the first rule whose parameter is true picks the clip, otherwise <see cref="defaultClip"/> plays.
/// Runs in game time scaled by <see cref="speed"/>, so it stands still while the game is paused.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, bool> _parameters = new(StringComparer.Ordinal);
    readonly List<(string Parameter, string Clip)> _rules = new();
    AnimationRig? _rig;
    string? _playingName;

    /// <summary>Playback speed; 1 plays clips as made, 0 holds the pose.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The clip played while no rule's parameter is set.</summary>
    public string defaultClip { get; set; } = AnimationClips.Idle;

    /// <summary>Seconds into the current clip, in clip time (already scaled by <see cref="speed"/>).</summary>
    public float clipTime { get; private set; }

    /// <summary>The clip being played; null when its name is not registered.</summary>
    public AnimationClip? currentClip { get; private set; }

    public AnimationRig Rig => _rig ??= new AnimationRig(transform);

    /// <summary>An animator set up for people: "dance" plays the dance, else "walk" the walk cycle, else idle.</summary>
    public Animator WithPersonRules()
    {
        AddRule("dance", AnimationClips.Dance);
        AddRule("walk", AnimationClips.Walk);
        return this;
    }

    /// <summary>While <paramref name="parameter"/> is true, <paramref name="clip"/> plays; earlier rules win.</summary>
    public Animator AddRule(string parameter, string clip)
    {
        _rules.Add((parameter, clip));
        if (!_parameters.ContainsKey(parameter)) _parameters[parameter] = false;
        return this;
    }

    public void SetBool(string parameter, bool value) => _parameters[parameter] = value;

    /// <summary>A parameter never set reads false.</summary>
    public bool GetBool(string parameter) => _parameters.TryGetValue(parameter, out var v) && v;

    public override void Awake() => _rig ??= new AnimationRig(transform);

    public override void Update()
    {
        var name = ChosenClip();
        if (!ReferenceEquals(name, _playingName))
        {
            _playingName = name;
            currentClip = AnimationClips.Get(name);
            clipTime = 0f;
            // A part the new clip leaves alone should not keep the old clip's pose.
            Rig.Rest();
        }
        clipTime += Time.deltaTime * speed;
        currentClip?.Sample(Rig, clipTime);
    }

    string ChosenClip()
    {
        for (int i = 0; i < _rules.Count; i++)
            if (GetBool(_rules[i].Parameter)) return _rules[i].Clip;
        return defaultClip;
    }
}
