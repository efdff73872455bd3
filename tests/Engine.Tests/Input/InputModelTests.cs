/*
 * Checks the input model that game code reads, fed by a scripted device. Changes made on
 * _host.Input are seen by S only after a Step, so each test sets the device, steps and then looks.
 * Touches and keys both report their beginning and end for a single frame.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.Input;

public class InputModelTests : IDisposable
{
    readonly HeadlessHost _host = new();
    InputState S => _host.World.Input;
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_drag_goes_through_began_moved_stationary_ended()
    {
        var phases = new List<(TouchPhase, Vector2)>();
        // Records after the step, and only while a touch exists, so the last frame, in which the
        // touch is gone, adds no entry.
        void Frame()
        {
            _host.Step();
            if (S.TouchCount > 0) phases.Add((S.GetTouch(0).Phase, S.GetTouch(0).DeltaPosition));
        }
        _host.Input.Press(0, new Vector2(100, 100));
        Frame();
        Assert.True(S.PointerDown && S.PointerHeld);
        _host.Input.Move(0, new Vector2(130, 90));
        Frame();
        // No move was scripted before this frame, so the finger must report Stationary with no
        // movement, not repeat the last delta.
        Frame();
        _host.Input.Release(0);
        // The touch is still listed in the frame it ends, so game code can see the Ended phase; it
        // disappears one frame later.
        Frame();
        Assert.True(S.PointerUp && !S.PointerHeld);
        Assert.Equal(new Vector2(130, 90), S.PointerPosition);
        Frame();
        Assert.Equal(0, S.TouchCount);
        Assert.False(S.PointerUp);

        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.Zero), (TouchPhase.Moved, new Vector2(30, -10)),
            (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Ended, Vector2.Zero),
        }, phases);
    }

    [Fact]
    public void Keys_report_down_for_one_frame_and_held_while_held()
    {
        _host.Input.HoldKey(Key.Left);
        _host.Step();
        Assert.True(S.KeyDown(Key.Left) && S.KeyHeld(Key.Left));
        _host.Step();
        Assert.False(S.KeyDown(Key.Left));
        Assert.True(S.KeyHeld(Key.Left));
        _host.Input.ReleaseKey(Key.Left);
        _host.Step();
        Assert.True(S.KeyUp(Key.Left));
    }

    [Fact]
    public void A_canceled_touch_reports_canceled_then_disappears()
    {
        _host.Input.Press(3, new Vector2(5, 5));
        _host.Step();
        _host.Input.Cancel(3);
        _host.Step();
        // GetTouch takes a place in the list, not a finger id: finger 3 is the only touch, so it
        // is at 0.
        Assert.Equal(TouchPhase.Canceled, S.GetTouch(0).Phase);
        _host.Step();
        Assert.Equal(0, S.TouchCount);
    }
}
