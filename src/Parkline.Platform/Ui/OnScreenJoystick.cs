using System.Numerics;

namespace Parkline.Platform.Ui;

/// <summary>
/// An on-screen joystick: a base image with a knob child. While a pointer holds it the knob follows the pointer,
/// kept within <see cref="radius"/> of the base's centre, and the axes are the knob's offset over the radius
/// (−1..1, up on screen is positive). Let go, both axes return to 0. With no pointer on it, the keyboard (WASD and
/// arrows) and the gamepad's left stick drive it. Every frame while it is shown it writes its axes to the two float
/// keys; hidden, it writes nothing, so the keys keep what they last held.
/// </summary>
public sealed class OnScreenJoystick : Behaviour, IPointerDragHandler, IKeyHelp
{
    /// <summary>What the joystick moves, for the help ("Walk").</summary>
    public string helpText = "";

    public void AddKeyHelp(List<HelpLine> into)
    {
        if (helpText.Length == 0) return;
        var keys = new List<string>();
        foreach (var set in new[] { upKeys, leftKeys, downKeys, rightKeys })
            foreach (var k in set)
                if (!keys.Contains(k)) keys.Add(k);
        keys.Add("Pad left stick");
        into.Add(new HelpLine(string.Join(" / ", keys), helpText));
    }

    /// <summary>The knob; the child named "Knob" when unset. Anchor it at the base's centre: its offset is the knob's travel.</summary>
    public UiRect? knob;

    /// <summary>Knob travel in canvas units; half the base's width when 0 or less.</summary>
    public float radius;

    /// <summary>Float keys written every frame while shown; an empty name is not written.</summary>
    public string horizontalKey = "";
    public string verticalKey = "";

    public string[] leftKeys = ["A", "Left"];
    public string[] rightKeys = ["D", "Right"];
    public string[] upKeys = ["W", "Up"];
    public string[] downKeys = ["S", "Down"];
    public string padAxisX = "Pad.LeftX";
    /// <summary>The gamepad reports pushing up as negative.</summary>
    public string padAxisY = "Pad.LeftY";
    public float padDeadZone = 0.15f;

    int _pointer = -1;
    Vector2 _offset;

    public float horizontal { get; private set; }
    public float vertical { get; private set; }

    /// <summary>A pointer went down on the joystick and has not come up yet.</summary>
    public bool isHeld => _pointer >= 0;

    public override void Awake()
    {
        knob ??= transform.Find("Knob")?.gameObject.GetComponent<UiRect>();
    }

    public override void OnDisable()
    {
        _pointer = -1;
        SetOffset(Vector2.Zero);
    }

    public void OnPointerDown(int pointer, Vector2 screenPosition)
    {
        _pointer = pointer;
        Follow(screenPosition);
    }

    public void OnPointerDrag(int pointer, Vector2 screenPosition)
    {
        if (pointer == _pointer) Follow(screenPosition);
    }

    public void OnPointerUp(int pointer, Vector2 screenPosition)
    {
        if (pointer != _pointer) return;
        _pointer = -1;
        SetOffset(Vector2.Zero);
    }

    public override void Update()
    {
        if (!isHeld)
        {
            var v = FromKeysAndPad();
            SetOffset(new Vector2(v.X, -v.Y) * Radius());
        }
        if (horizontalKey.Length > 0) PlayerPrefs.SetFloat(horizontalKey, horizontal);
        if (verticalKey.Length > 0) PlayerPrefs.SetFloat(verticalKey, vertical);
    }

    void Follow(Vector2 screenPosition)
    {
        var ui = Engine.Ui;
        var rect = ui.RectOf(this);
        if (rect is null) return;
        var d = ui.ToCanvas(this, screenPosition) - rect.Value.Center;
        float r = Radius();
        float len = d.Length();
        if (len > r) d *= r / len;
        SetOffset(d);
    }

    /// <summary>Axes from the keys, else the pad, y up.</summary>
    Vector2 FromKeysAndPad()
    {
        var input = Input;
        var keys = new Vector2(Held(input, rightKeys) - Held(input, leftKeys), Held(input, upKeys) - Held(input, downKeys));
        if (keys != Vector2.Zero) return keys.LengthSquared() > 1f ? Vector2.Normalize(keys) : keys;
        var pad = new Vector2(input.GetAxis(padAxisX), -input.GetAxis(padAxisY));
        float len = pad.Length();
        if (len < padDeadZone) return Vector2.Zero;
        return len > 1f ? pad / len : pad;
    }

    static float Held(InputState input, string[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (input.GetKey(keys[i])) return 1f;
        return 0f;
    }

    float Radius()
    {
        if (radius > 0f) return radius;
        var rect = Engine.Ui.RectOf(this);
        return rect is null ? 1f : MathF.Max(1f, rect.Value.Width / 2f);
    }

    /// <summary>Offset of the knob in canvas units, y down as on the screen.</summary>
    void SetOffset(Vector2 offset)
    {
        _offset = offset;
        float r = Radius();
        horizontal = Math.Clamp(offset.X / r, -1f, 1f);
        vertical = Math.Clamp(-offset.Y / r, -1f, 1f);
        if (knob is not null) knob.anchoredPosition = offset;
    }

    /// <summary>The knob's offset from the base's centre in canvas units (y down).</summary>
    public Vector2 knobOffset => _offset;
}
