using Parkline.Game.Play;

namespace Parkline.Game.Menus;

/// <summary>
/// The settings screen and its rebinding page, shared by the main menu and the pause dialog. Every change is stored and
/// applied at once. A slot of the rebinding page waits for the next key (or gamepad button) and takes it; Escape
/// cancels the wait. Controls that share a key where both can be pressed are marked.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public const string Waiting = "PRESS A KEY";
    public const string WaitingPad = "PRESS A BUTTON";
    static readonly Color ConflictColor = Color.Hex(0xFF6B5E);
    static readonly Color SlotColor = Color.Hex(0xF4F6FA);
    static readonly Color WaitingColor = Color.Hex(0xF2B233);

    /// <summary>The panel this component opens and closes (the pause dialog's); null where the screen's own dialog holds the rows.</summary>
    public SceneObject? SettingsPanel;
    public SceneObject? BindingsPanel;

    /// <summary>One value text per entry of <see cref="PlayerSettings.All"/>.</summary>
    public Text[] valueTexts = [];

    /// <summary>Three slot texts (two keys, a gamepad button) per control, in the order the game registered them.</summary>
    public Text[] slotTexts = [];
    public Text? conflictText;

    int _listenSlot = -1;
    int _listenFrom;

    public override void Start() => Refresh();

    public void Open()
    {
        SceneSounds.Click(Scene);
        SceneField.Req(SettingsPanel, nameof(SettingsMenu), nameof(SettingsPanel)).SetActive(true);
        Refresh();
    }

    public void Close()
    {
        SceneSounds.Click(Scene);
        StopListening();
        SceneField.Req(SettingsPanel, nameof(SettingsMenu), nameof(SettingsPanel)).SetActive(false);
    }

    public void StepDown(int index) => StepSetting(index, -1);
    public void StepUp(int index) => StepSetting(index, 1);

    void StepSetting(int index, int step)
    {
        SceneSounds.Click(Scene);
        Engine.Settings.Step(PlayerSettings.All[index], step);
        Refresh();
    }

    public void ResetSettings()
    {
        SceneSounds.Click(Scene);
        Engine.Settings.ResetAll();
        Refresh();
    }

    public void OpenBindings()
    {
        SceneSounds.Click(Scene);
        SceneField.Req(BindingsPanel, nameof(SettingsMenu), nameof(BindingsPanel)).SetActive(true);
        Refresh();
    }

    public void CloseBindings()
    {
        SceneSounds.Click(Scene);
        StopListening();
        SceneField.Req(BindingsPanel, nameof(SettingsMenu), nameof(BindingsPanel)).SetActive(false);
    }

    /// <summary>A slot pressed: slot = control × 3 + (0, 1 keys; 2 gamepad). The next key down is bound to it.</summary>
    public void RebindClicked(int slot)
    {
        SceneSounds.Click(Scene);
        var actions = Engine.Bindings.Actions;
        if ((uint)(slot / ControlAction.Slots) >= (uint)actions.Count) return;
        _listenSlot = slot;
        // The key that pressed this slot is still going down this frame; listen from the next.
        _listenFrom = Time.frameCount + 1;
        Engine.Bindings.Listening = true;
        Refresh();
    }

    public void ResetBindings()
    {
        SceneSounds.Click(Scene);
        StopListening();
        Engine.Bindings.ResetToDefaults();
        Debug.Log("controls reset to their defaults");
        Refresh();
    }

    public override void Update()
    {
        if (_listenSlot < 0 || Time.frameCount < _listenFrom) return;
        var key = Input.FirstKeyDown();
        if (key is null) return;
        if (key == "Escape")
        {
            StopListening();
            Refresh();
            return;
        }
        var action = Engine.Bindings.Actions[_listenSlot / ControlAction.Slots];
        int slot = _listenSlot % ControlAction.Slots;
        // A key for a keyboard slot, a gamepad button for the gamepad slot; anything else waits on.
        if (!KeyNames.IsKnown(key) || KeyNames.IsPad(key) != (slot == ControlAction.PadSlot)) return;
        Engine.Bindings.Bind(action, slot, key);
        Debug.Log($"{action.Label}: {KeyNames.Display(key)}");
        StopListening();
        Refresh();
    }

    public override void OnDisable() => StopListening();
    public override void OnDestroy() => StopListening();

    void StopListening()
    {
        if (_listenSlot < 0) return;
        _listenSlot = -1;
        Engine.Bindings.Listening = false;
    }

    /// <summary>Shows every setting's value and every binding, marking the slots whose key another control also uses.</summary>
    public void Refresh()
    {
        var settings = Engine.Settings;
        for (int i = 0; i < valueTexts.Length && i < PlayerSettings.All.Length; i++)
            valueTexts[i].text = SettingTexts.NameOf(PlayerSettings.All[i], settings[PlayerSettings.All[i]]);

        var bindings = Engine.Bindings;
        string conflict = "";
        for (int i = 0; i < slotTexts.Length; i++)
        {
            int a = i / ControlAction.Slots, slot = i % ControlAction.Slots;
            if (a >= bindings.Actions.Count) break;
            var action = bindings.Actions[a];
            var t = slotTexts[i];
            if (i == _listenSlot)
            {
                t.text = slot == ControlAction.PadSlot ? WaitingPad : Waiting;
                t.color = WaitingColor;
                continue;
            }
            t.text = KeyNames.Display(action[slot]);
            var other = bindings.ConflictOf(action, slot);
            t.color = other is null ? SlotColor : ConflictColor;
            if (other is not null && conflict.Length == 0)
                conflict = $"{KeyNames.Display(action[slot])} is used by both {action.Label} and {other.Label}";
        }
        if (conflictText is not null) conflictText.text = conflict;
    }
}
