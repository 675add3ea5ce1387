using System.Numerics;
using Raylib_cs;

namespace Parkline.Desktop;

/// <summary>
/// Reads keyboard, mouse and the first gamepad once a frame and hands them to the engine: keys by name, gamepad
/// buttons as "Pad.*" keys (the stick and triggers also as "Pad.*" keys past half travel, and as axes), the mouse
/// as pointer 0 of the UI.
/// </summary>
internal sealed class InputDevice
{
    static readonly (KeyboardKey Key, string Name)[] Keys = BuildKeys();
    static readonly (GamepadButton Button, string Name)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, "Pad.A"), (GamepadButton.RightFaceRight, "Pad.B"),
        (GamepadButton.RightFaceLeft, "Pad.X"), (GamepadButton.RightFaceUp, "Pad.Y"),
        (GamepadButton.MiddleRight, "Pad.Start"), (GamepadButton.MiddleLeft, "Pad.Back"),
        (GamepadButton.LeftTrigger1, "Pad.LB"), (GamepadButton.RightTrigger1, "Pad.RB"),
        (GamepadButton.LeftFaceUp, "Pad.Up"), (GamepadButton.LeftFaceDown, "Pad.Down"),
        (GamepadButton.LeftFaceLeft, "Pad.Left"), (GamepadButton.LeftFaceRight, "Pad.Right"),
        (GamepadButton.LeftThumb, "Pad.LeftStick"), (GamepadButton.RightThumb, "Pad.RightStick"),
    ];

    bool _mouseDown;
    Vector2 _lastMouse;
    // Keys this device pressed: only those are released here, so keys a script holds stay held.
    readonly HashSet<string> _pressed = new();

    static (KeyboardKey, string)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, string)>();
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++) list.Add((k, k.ToString()));
        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++) list.Add((k, ((int)(k - KeyboardKey.Zero)).ToString()));
        for (var k = KeyboardKey.F1; k <= KeyboardKey.F12; k++) list.Add((k, k.ToString()));
        list.Add((KeyboardKey.Up, "Up"));
        list.Add((KeyboardKey.Down, "Down"));
        list.Add((KeyboardKey.Left, "Left"));
        list.Add((KeyboardKey.Right, "Right"));
        list.Add((KeyboardKey.Space, "Space"));
        list.Add((KeyboardKey.Enter, "Return"));
        list.Add((KeyboardKey.KpEnter, "Return"));
        list.Add((KeyboardKey.Escape, "Escape"));
        list.Add((KeyboardKey.Backspace, "Backspace"));
        list.Add((KeyboardKey.Tab, "Tab"));
        list.Add((KeyboardKey.LeftShift, "LeftShift"));
        list.Add((KeyboardKey.RightShift, "RightShift"));
        list.Add((KeyboardKey.LeftControl, "LeftControl"));
        return list.ToArray();
    }

    public void Poll(Engine engine)
    {
        var input = engine.Input;
        foreach (var (key, name) in Keys)
        {
            if (Raylib.IsKeyDown(key)) Set(input, name, true);
            else if (!IsDownElsewhere(name)) Set(input, name, false);
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (button, name) in PadButtons)
                Set(input, name, Raylib.IsGamepadButtonDown(0, button));
            float lx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float ly = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            // Triggers rest at −1 and reach 1 fully pressed.
            float lt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f;
            float rt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f;
            input.SetAxis("Pad.RightX", Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            input.SetAxis("Pad.RightY", Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            input.SetAxis("Pad.LeftX", lx);
            input.SetAxis("Pad.LeftY", ly);
            input.SetAxis("Pad.LeftTrigger", lt);
            input.SetAxis("Pad.RightTrigger", rt);
            Set(input, "Pad.StickLeft", lx < -0.5f);
            Set(input, "Pad.StickRight", lx > 0.5f);
            Set(input, "Pad.StickUp", ly < -0.5f);
            Set(input, "Pad.StickDown", ly > 0.5f);
            Set(input, "Pad.LT", lt > 0.3f);
            Set(input, "Pad.RT", rt > 0.3f);
            // The tilt stand-in of the desktop: the left stick's sideways travel.
            input.acceleration = new Vector3(lx, 0f, 0f);
        }

        // The development axes: keys and the left stick, whichever is pushed further.
        float h = Key(KeyboardKey.Right, KeyboardKey.D) - Key(KeyboardKey.Left, KeyboardKey.A);
        float v = Key(KeyboardKey.Up, KeyboardKey.W) - Key(KeyboardKey.Down, KeyboardKey.S);
        float sx = input.GetAxis("Pad.LeftX"), sy = -input.GetAxis("Pad.LeftY");
        input.SetAxis("Horizontal", MathF.Abs(sx) > MathF.Abs(h) ? sx : h);
        input.SetAxis("Vertical", MathF.Abs(sy) > MathF.Abs(v) ? sy : v);

        // The right button is a key too: the orbit camera drags with it.
        Set(input, "MouseRight", Raylib.IsMouseButtonDown(MouseButton.Right));
        var mouse = Raylib.GetMousePosition();
        input.mousePosition = mouse;
        engine.Ui.Hover = mouse;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_mouseDown)
        {
            _mouseDown = true;
            _lastMouse = mouse;
            engine.Ui.PointerDown(0, mouse);
        }
        else if (_mouseDown && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _mouseDown = false;
            engine.Ui.PointerUp(0, mouse);
        }
        else if (_mouseDown && mouse != _lastMouse)
        {
            // Drags reach the control the press landed on (the walking joystick).
            _lastMouse = mouse;
            engine.Ui.PointerMove(0, mouse);
        }
    }

    static float Key(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;

    // Enter and keypad Enter share a name: only release when neither is down.
    static bool IsDownElsewhere(string name) =>
        name == "Return" && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));

    void Set(InputState input, string name, bool down)
    {
        if (down)
        {
            if (_pressed.Add(name)) input.PressKey(name);
        }
        else if (_pressed.Remove(name)) input.ReleaseKey(name);
    }
}
