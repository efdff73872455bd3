namespace SwoleSprint.Engine;

/// <summary>What the player can ask for with keys and buttons, whatever the screen.</summary>
public enum InputAction
{
    /// <summary>The one-finger tap: start, the duel strike, and the focused button.</summary>
    Tap,
    Pause,
    Left,
    Right,
    Up,
    Down,
    /// <summary>The next button (with Shift, the one before).</summary>
    NextFocus,
    /// <summary>Leaves a panel: the settings back to the pause menu, the pause menu back to the game.</summary>
    Back,
    Fullscreen,
    FrameCounter,
    /// <summary>The combat team's test throw; bound only in development builds.</summary>
    DeveloperThrow,
}

/// <summary>
/// Every binding of the game, in one place: the keyboard keys and gamepad buttons of each action. The arrows
/// and the d-pad steer in a run, move the focus on a panel and choose a limb in the laboratory; the left stick
/// steers as well (the window's input source reads it).
/// </summary>
public static class InputMap
{
    static readonly Key[][] Bindings = Build();

    static Key[][] Build()
    {
        var b = new Key[Enum.GetValues<InputAction>().Length][];
        b[(int)InputAction.Tap] = [Key.Space, Key.Enter, Key.GamepadA];
        b[(int)InputAction.Pause] = [Key.Escape, Key.P, Key.GamepadStart];
        b[(int)InputAction.Left] = [Key.Left, Key.GamepadLeft];
        b[(int)InputAction.Right] = [Key.Right, Key.GamepadRight];
        b[(int)InputAction.Up] = [Key.Up, Key.GamepadUp];
        b[(int)InputAction.Down] = [Key.Down, Key.GamepadDown];
        b[(int)InputAction.NextFocus] = [Key.Tab, Key.GamepadSelect];
        b[(int)InputAction.Back] = [Key.Backspace, Key.GamepadB];
        b[(int)InputAction.Fullscreen] = [Key.F11];
        b[(int)InputAction.FrameCounter] = [Key.F3];
#if DEBUG
        b[(int)InputAction.DeveloperThrow] = [Key.T];
#else
        b[(int)InputAction.DeveloperThrow] = [];
#endif
        return b;
    }

    public static ReadOnlySpan<Key> KeysOf(InputAction action) => Bindings[(int)action];

    /// <summary>Actions of the window or of development, which need no gamepad button.</summary>
    public static bool KeyboardOnly(InputAction action) =>
        action is InputAction.Fullscreen or InputAction.FrameCounter or InputAction.DeveloperThrow;

    public static bool IsGamepad(Key key) => key >= Key.GamepadA;

    /// <summary>The key names of an action as a player reads them ("Space / Enter / A").</summary>
    public static string Describe(InputAction action) =>
        string.Join(" / ", Bindings[(int)action].Select(Name));

    static string Name(Key k) => k switch
    {
        Key.GamepadA => "pad A", Key.GamepadB => "pad B", Key.GamepadStart => "pad Start", Key.GamepadSelect => "pad Select",
        Key.GamepadUp => "d-pad up", Key.GamepadDown => "d-pad down", Key.GamepadLeft => "d-pad left", Key.GamepadRight => "d-pad right",
        Key.Escape => "Esc",
        _ => k.ToString(),
    };
}
