using System.Numerics;

namespace SwoleSprint.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Screen positions are pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game and its hosts know; a gamepad's buttons are keys too. What they do is <see cref="InputMap"/>'s.</summary>
public enum Key
{
    None, Left, Right, Up, Down, Space, Enter, Escape, Backspace, Tab, Shift, F1, F3, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    GamepadA, GamepadB, GamepadStart, GamepadSelect, GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
}

/// <summary>What a host reports each frame: the contacts on the screen and the keys held.</summary>
public sealed class RawInput
{
    public readonly List<(int Id, Vector2 Position)> Contacts = new();
    public readonly HashSet<int> CanceledIds = new();
    public readonly HashSet<Key> KeysHeld = new();

    /// <summary>A sideways drag from a stick or keys, in pixels this frame, for players without touch.</summary>
    public Vector2 VirtualDrag;

    public void Clear()
    {
        Contacts.Clear();
        CanceledIds.Clear();
        KeysHeld.Clear();
        VirtualDrag = default;
    }
}

/// <summary>Fills a <see cref="RawInput"/> at the start of every frame: the window, or a script in tests.</summary>
public interface IInputSource
{
    Vector2 ScreenSize { get; }
    void Poll(RawInput into);
}

/// <summary>
/// The input model components read: touches with phases and movement since the last frame, the primary
/// pointer, and keys. Phases come from comparing this frame's contacts with the last.
/// </summary>
public sealed class InputState
{
    readonly RawInput _raw = new();
    readonly List<Touch> _touches = new(10);
    readonly Dictionary<int, Vector2> _last = new();
    readonly Dictionary<int, Vector2> _seen = new();
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _heldBefore = new();

    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The primary pointer (the first touch) went down this frame.</summary>
    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Drag from keys or a stick this frame (pixels); zero for touch players.</summary>
    public Vector2 VirtualDrag => _raw.VirtualDrag;

    public bool KeyHeld(Key key) => _held.Contains(key);
    public bool KeyDown(Key key) => _held.Contains(key) && !_heldBefore.Contains(key);
    public bool KeyUp(Key key) => !_held.Contains(key) && _heldBefore.Contains(key);

    /// <summary>Any key bound to the action is held.</summary>
    public bool ActionHeld(InputAction action)
    {
        foreach (var k in InputMap.KeysOf(action))
            if (_held.Contains(k)) return true;
        return false;
    }

    /// <summary>A key bound to the action went down this frame, and none of its keys was held before.</summary>
    public bool ActionDown(InputAction action)
    {
        bool down = false;
        foreach (var k in InputMap.KeysOf(action))
        {
            if (_heldBefore.Contains(k)) return false;
            down |= _held.Contains(k);
        }
        return down;
    }

    /// <summary>The last key bound to the action was let go this frame.</summary>
    public bool ActionUp(InputAction action)
    {
        bool before = false;
        foreach (var k in InputMap.KeysOf(action))
        {
            if (_held.Contains(k)) return false;
            before |= _heldBefore.Contains(k);
        }
        return before;
    }

    /// <summary>When set, touches are being taken by the user interface this frame and the world sees none.</summary>
    public bool WorldBlocked { get; set; }

    internal void BeginFrame(IInputSource? source)
    {
        _raw.Clear();
        if (source != null)
        {
            ScreenSize = source.ScreenSize;
            source.Poll(_raw);
        }

        _heldBefore.Clear();
        foreach (var k in _held) _heldBefore.Add(k);
        _held.Clear();
        foreach (var k in _raw.KeysHeld) _held.Add(k);

        int primaryBefore = _touches.Count > 0 && _touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled) ? _touches[0].FingerId : -1;
        _touches.Clear();
        _seen.Clear();
        foreach (var (id, pos) in _raw.Contacts)
        {
            if (_seen.ContainsKey(id)) continue;
            _seen[id] = pos;
            if (_raw.CanceledIds.Contains(id))
            {
                _touches.Add(new Touch(id, pos, _last.TryGetValue(id, out var p0) ? pos - p0 : default, TouchPhase.Canceled));
                continue;
            }
            if (_last.TryGetValue(id, out var prev))
            {
                var delta = pos - prev;
                _touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else _touches.Add(new Touch(id, pos, default, TouchPhase.Began));
        }
        // Fingers that lifted report Ended once, at their last position.
        foreach (var (id, pos) in _last)
            if (!_seen.ContainsKey(id)) _touches.Add(new Touch(id, pos, default, TouchPhase.Ended));

        _last.Clear();
        foreach (var t in _touches)
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) _last[t.FingerId] = t.Position;

        bool held = false;
        PointerDown = PointerUp = false;
        if (_touches.Count > 0)
        {
            var t = _touches[0];
            PointerPosition = t.Position;
            held = t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
            PointerDown = t.Phase == TouchPhase.Began;
            PointerUp = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        }
        else if (primaryBefore >= 0) PointerUp = true;
        PointerHeld = held;
        WorldBlocked = false;
    }

    internal void EndFrame() { }
}

/// <summary>A scripted input source for tests and the bot: set contacts and keys before each frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Dictionary<int, Vector2> _contacts = new();
    readonly HashSet<int> _cancel = new();
    readonly HashSet<Key> _keys = new();

    public ScriptedInput(float width = 1080, float height = 1920) => ScreenSize = new Vector2(width, height);

    public Vector2 ScreenSize { get; set; }
    public Vector2 VirtualDrag { get; set; }

    public void Press(int id, Vector2 position) => _contacts[id] = position;
    public void Move(int id, Vector2 position) => _contacts[id] = position;
    public void Release(int id) => _contacts.Remove(id);
    public void Cancel(int id) => _cancel.Add(id);
    public void HoldKey(Key key) => _keys.Add(key);
    public void ReleaseKey(Key key) => _keys.Remove(key);
    public bool IsPressed(int id) => _contacts.ContainsKey(id);

    public void Poll(RawInput into)
    {
        foreach (var (id, pos) in _contacts) into.Contacts.Add((id, pos));
        foreach (var id in _cancel)
        {
            into.CanceledIds.Add(id);
            _contacts.Remove(id);
        }
        _cancel.Clear();
        foreach (var k in _keys) into.KeysHeld.Add(k);
        into.VirtualDrag = VirtualDrag;
    }
}

/// <summary>The current world's input, for components.</summary>
public static class Input
{
    static InputState S => (World.Current ?? throw new InvalidOperationException("No world is running.")).Input;

    public static int TouchCount => S.WorldBlocked ? 0 : S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool PointerDown => !S.WorldBlocked && S.PointerDown;
    public static bool PointerHeld => !S.WorldBlocked && S.PointerHeld;
    public static bool PointerUp => S.PointerUp;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool KeyHeld(Key key) => S.KeyHeld(key);
    public static bool KeyDown(Key key) => S.KeyDown(key);
    public static bool ActionHeld(InputAction action) => S.ActionHeld(action);
    public static bool ActionDown(InputAction action) => S.ActionDown(action);
    public static Vector2 ScreenSize => S.ScreenSize;
}
