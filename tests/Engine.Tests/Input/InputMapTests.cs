/*
 * Guards the table that ties keys to game actions and the way InputState turns held keys into
 * action events. The first two tests walk through the whole InputAction enum, so an action added
 * later is checked without changing them. The last drives a headless host frame by frame, since
 * down and up are changes between frames.
 */
namespace SwoleSprint.Engine.Tests.Input;

public class InputMapTests
{
    [Fact]
    public void Every_action_has_a_key_and_every_game_action_a_gamepad_button()
    {
        foreach (var action in Enum.GetValues<InputAction>())
        {
            var keys = InputMap.KeysOf(action).ToArray();
            if (action == InputAction.DeveloperThrow) continue;   // bound in development builds only
            Assert.Contains(keys, k => !InputMap.IsGamepad(k));
            // Actions marked KeyboardOnly are let off the gamepad rule, but not the keyboard rule
            // above.
            if (!InputMap.KeyboardOnly(action)) Assert.Contains(keys, InputMap.IsGamepad);
        }
    }

    [Fact]
    public void No_key_is_bound_to_two_actions()
    {
        // Shared across all actions, so TryAdd fails on a key that another action has already
        // claimed, and also on one listed twice for the same action.
        var seen = new Dictionary<Key, InputAction>();
        foreach (var action in Enum.GetValues<InputAction>())
            foreach (var k in InputMap.KeysOf(action))
                Assert.True(seen.TryAdd(k, action), $"{k} is bound to {seen.GetValueOrDefault(k)} and {action}");
    }

    [Theory]
    [InlineData(InputAction.Tap, new[] { Key.Space, Key.Enter, Key.GamepadA })]
    [InlineData(InputAction.Pause, new[] { Key.Escape, Key.P, Key.GamepadStart })]
    public void The_tap_and_the_pause_have_the_keys_players_expect(InputAction action, Key[] keys) =>
        Assert.Equal(keys, InputMap.KeysOf(action).ToArray());

    [Fact]
    public void An_action_goes_down_once_however_many_of_its_keys_are_held()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        host.Input.HoldKey(Key.Space);
        host.Step();
        Assert.True(input.ActionDown(InputAction.Tap));
        host.Input.HoldKey(Key.Enter);
        host.Step();
        // Tap was already held through Space, so a second key starts no new press.
        Assert.False(input.ActionDown(InputAction.Tap));
        Assert.True(input.ActionHeld(InputAction.Tap));
        host.Input.ReleaseKey(Key.Space);
        host.Step();
        // Enter still holds the action; up comes only when the last of its keys is let go.
        Assert.False(input.ActionUp(InputAction.Tap));
        host.Input.ReleaseKey(Key.Enter);
        host.Step();
        Assert.True(input.ActionUp(InputAction.Tap));
    }
}
