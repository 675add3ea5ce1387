namespace Parkline.Platform.Input;

/// <summary>
/// A control the player can rebind: up to two keyboard keys and one gamepad button, plus inputs that always go with it
/// (the stick directions, the boat's own keys). Buttons that carry a <see cref="KeyShortcut"/> naming its
/// <see cref="Id"/> are pressed by whatever it is bound to now.
/// </summary>
public sealed class ControlAction
{
    public const int KeySlots = 2;
    /// <summary>Slot index of the gamepad button (after the keyboard slots).</summary>
    public const int PadSlot = KeySlots;
    public const int Slots = KeySlots + 1;

    internal ControlAction(string id, string label, bool driving, string?[] defaults, string[] always)
    {
        if (defaults.Length != Slots) throw new ArgumentException($"{id}: give {KeySlots} keys and a gamepad button (null for none)", nameof(defaults));
        Id = id;
        Label = label;
        Driving = driving;
        Defaults = defaults;
        Always = always;
        Bound = (string?[])defaults.Clone();
    }

    public string Id { get; }
    public string Label { get; }

    /// <summary>Pressed while driving: its keys must differ from every other driving control's and from every other control's.</summary>
    public bool Driving { get; }
    public IReadOnlyList<string?> Defaults { get; }
    internal string?[] Bound { get; }

    /// <summary>Inputs that press it whatever it is bound to.</summary>
    public IReadOnlyList<string> Always { get; }

    /// <summary>The key or button in a slot, or null when the slot is empty.</summary>
    public string? this[int slot] => Bound[slot];

    /// <summary>Everything that presses it now: the bound slots, then <see cref="Always"/>. Rebuilt only on a change.</summary>
    public string[] Keys { get; internal set; } = [];

    internal void Rebuild()
    {
        var keys = new List<string>();
        foreach (var k in Bound)
            if (k is not null && !keys.Contains(k, StringComparer.OrdinalIgnoreCase)) keys.Add(k);
        foreach (var k in Always)
            if (!keys.Contains(k, StringComparer.OrdinalIgnoreCase)) keys.Add(k);
        Keys = keys.ToArray();
    }
}

/// <summary>
/// The player's bindings of keys and gamepad buttons to the game's controls, kept in the preference store as key codes
/// (see <see cref="KeyNames"/>) under "settings.bind." keys. A damaged or unknown code falls back to the default with
/// a log line. The game registers its controls once; the rebinding screen changes them.
/// </summary>
public sealed class ControlBindings
{
    public const string Prefix = "settings.bind.";

    readonly List<ControlAction> _actions = new();
    readonly Dictionary<string, ControlAction> _byId = new(StringComparer.Ordinal);
    PreferenceStore? _prefs;
    GameLog? _log;

    public IReadOnlyList<ControlAction> Actions => _actions;

    /// <summary>While set, key presses go to the rebinding screen only: no button or menu hears them.</summary>
    public bool Listening { get; set; }

    public event Action? Changed;

    public static string StoreKey(ControlAction a, int slot) => Prefix + a.Id + "." + (slot == ControlAction.PadSlot ? "pad" : (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Adds a control; <paramref name="defaults"/> holds two keyboard keys then a gamepad button, null for none.</summary>
    public ControlAction Register(string id, string label, bool driving, string?[] defaults, params string[] always)
    {
        if (_byId.TryGetValue(id, out var known)) return known;
        foreach (var k in defaults)
            if (k is not null && !KeyNames.IsKnown(k)) throw new ArgumentException($"{id}: unknown key {k}", nameof(defaults));
        var a = new ControlAction(id, label, driving, defaults, always);
        _actions.Add(a);
        _byId[id] = a;
        if (_prefs is not null) Load(a);
        a.Rebuild();
        return a;
    }

    public ControlAction? Find(string id) => _byId.TryGetValue(id, out var a) ? a : null;

    /// <summary>Reads every registered control's slots from the store; later registrations read theirs as they come.</summary>
    public void Attach(PreferenceStore prefs, GameLog log)
    {
        _prefs = prefs;
        _log = log;
        foreach (var a in _actions)
        {
            Load(a);
            a.Rebuild();
        }
    }

    /// <summary>Binds a slot to a key (or gamepad button for the pad slot); null clears it. A key already in another
    /// slot of the same control moves here.</summary>
    public void Bind(ControlAction a, int slot, string? key)
    {
        if ((uint)slot >= ControlAction.Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        if (key is not null)
        {
            if (!KeyNames.IsKnown(key)) throw new ArgumentException($"unknown key {key}", nameof(key));
            if (KeyNames.IsPad(key) != (slot == ControlAction.PadSlot))
                throw new ArgumentException(slot == ControlAction.PadSlot ? "the gamepad slot takes a gamepad button" : "a keyboard slot takes a key", nameof(key));
            for (int i = 0; i < ControlAction.Slots; i++)
                if (i != slot && string.Equals(a.Bound[i], key, StringComparison.OrdinalIgnoreCase)) Store(a, i, null);
        }
        Store(a, slot, key);
        a.Rebuild();
        Changed?.Invoke();
    }

    public void ResetToDefaults()
    {
        foreach (var a in _actions)
        {
            for (int i = 0; i < ControlAction.Slots; i++) Store(a, i, a.Defaults[i]);
            a.Rebuild();
        }
        Changed?.Invoke();
    }

    /// <summary>
    /// Another control that the key in this slot also presses where both can be pressed: two driving controls, or a
    /// driving control and any other. Null when there is none.
    /// </summary>
    public ControlAction? ConflictOf(ControlAction a, int slot)
    {
        var key = a.Bound[slot];
        if (key is null) return null;
        foreach (var other in _actions)
        {
            if (other == a || !(a.Driving || other.Driving)) continue;
            foreach (var k in other.Keys)
                if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return other;
        }
        return null;
    }

    void Store(ControlAction a, int slot, string? key)
    {
        a.Bound[slot] = key;
        _prefs?.SetInt(StoreKey(a, slot), key is null ? KeyNames.None : KeyNames.CodeOf(key));
    }

    void Load(ControlAction a)
    {
        for (int slot = 0; slot < ControlAction.Slots; slot++)
        {
            var storeKey = StoreKey(a, slot);
            if (!_prefs!.TryGet(storeKey, out var v)) { a.Bound[slot] = a.Defaults[slot]; continue; }
            string? key = null;
            bool ok = v.Kind == PreferenceKind.Int && (v.Int == KeyNames.None || KeyNames.NameOf(v.Int) is not null);
            if (ok && v.Int != KeyNames.None)
            {
                key = KeyNames.NameOf(v.Int);
                ok = KeyNames.IsPad(key!) == (slot == ControlAction.PadSlot);
            }
            if (!ok)
            {
                _log?.Warning($"binding {storeKey} = {v} is not a key this slot takes; using its default {a.Defaults[slot] ?? "(none)"}");
                a.Bound[slot] = a.Defaults[slot];
                continue;
            }
            a.Bound[slot] = key;
        }
    }
}
