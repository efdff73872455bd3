using System.Numerics;
using Raylib_cs;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// Reads the window's input each frame: the mouse as touch 0 (a press inside the game view begins it,
/// dragging moves it, releasing ends it), real touch points as further fingers, keys, and a gamepad's
/// buttons and left stick (as a sideways drag, like the steering keys). What the keys do is the input
/// map's. A test can hold a synthetic pointer at a window position instead of the mouse.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    /// <summary>Screen widths per second the stick or the arrow keys drag at full tilt.</summary>
    public const float DragSpeed = 1.2f;

    static readonly (KeyboardKey Raylib, Key Engine)[] KeyMap = BuildKeyMap();

    bool _mouseTouch;
    Vector2? _synthetic;
    bool _syntheticTouch;

    internal GameView View { get; set; } = new(0, 0, 540, 960);
    internal float FrameSeconds { get; set; } = 1f / 60f;

    public Vector2 ScreenSize => View.Size;

    /// <summary>Holds touch 0 at a window position (pixels from the top-left); none lifts it.</summary>
    public void SetSyntheticPointer(Vector2? windowPosition) => _synthetic = windowPosition;

    public void Poll(RawInput into)
    {
        var view = View;
        if (_synthetic is Vector2 s)
        {
            if (_syntheticTouch || view.ContainsWindowPoint(s))
            {
                _syntheticTouch = true;
                into.Contacts.Add((0, view.WindowToGame(s)));
            }
        }
        else _syntheticTouch = false;

        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var mouse = Raylib.GetMousePosition();
        if (!_syntheticTouch)
        {
            // A press in the bars beside the picture is no touch; a drag that leaves the picture still is.
            if (down && (_mouseTouch || view.ContainsWindowPoint(mouse))) _mouseTouch = true;
            else if (!down) _mouseTouch = false;
            if (_mouseTouch) into.Contacts.Add((0, view.WindowToGame(mouse)));
        }

        // On the desktop the first touch point mirrors the mouse; only further points are fingers.
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            if (_mouseTouch && Vector2.DistanceSquared(p, mouse) < 1f) continue;
            if (!view.ContainsWindowPoint(p)) continue;
            into.Contacts.Add((Raylib.GetTouchPointId(i) + 1, view.WindowToGame(p)));
        }

        foreach (var (rk, ek) in KeyMap)
            if (Raylib.IsKeyDown(rk)) into.KeysHeld.Add(ek);
        // A key pressed and let go between two frames still counts as held for one.
        for (var rk = (KeyboardKey)Raylib.GetKeyPressed(); rk != KeyboardKey.Null; rk = (KeyboardKey)Raylib.GetKeyPressed())
            if (EngineKey(rk) is Key ek) into.KeysHeld.Add(ek);

        float drag = 0f;
        if (Raylib.IsGamepadAvailable(0))
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(x) > 0.2f) drag += (x - MathF.Sign(x) * 0.2f) / 0.8f;
            foreach (var (rb, ek) in PadMap)
                if (Raylib.IsGamepadButtonDown(0, rb)) into.KeysHeld.Add(ek);
        }
        if (Held(into, InputAction.Left)) drag -= 1f;
        if (Held(into, InputAction.Right)) drag += 1f;
        into.VirtualDrag = new Vector2(Math.Clamp(drag, -1f, 1f) * DragSpeed * view.Width * FrameSeconds, 0f);
    }

    static Key? EngineKey(KeyboardKey rk)
    {
        foreach (var (r, e) in KeyMap)
            if (r == rk) return e;
        return null;
    }

    static bool Held(RawInput raw, InputAction action)
    {
        foreach (var k in InputMap.KeysOf(action))
            if (raw.KeysHeld.Contains(k)) return true;
        return false;
    }

    static readonly (GamepadButton Raylib, Key Engine)[] PadMap =
    [
        (GamepadButton.RightFaceDown, Key.GamepadA), (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.MiddleRight, Key.GamepadStart), (GamepadButton.MiddleLeft, Key.GamepadSelect),
        (GamepadButton.LeftFaceUp, Key.GamepadUp), (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft), (GamepadButton.LeftFaceRight, Key.GamepadRight),
    ];

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.LeftShift, Key.Shift),
            (KeyboardKey.RightShift, Key.Shift), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        };
        for (int i = 0; i < 26; i++) map.Add(((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i)));
        for (int i = 0; i < 10; i++) map.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (Key)((int)Key.Digit0 + i)));
        return map.ToArray();
    }
}
