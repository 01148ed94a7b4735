/*
 * Drives the input system with a hand-operated device and checks what game code reads through the
 * static Input class. Changes made to the device are picked up when the host runs a frame, so the
 * tests set device state, run a frame and then read. Presses, releases, typed text and wheel
 * movement last for one frame, which is why many tests run another frame just to see them gone.
 * Captures are the exception to this rhythm: taking or disposing one changes who can read the
 * input at once, within the current frame.
 */
using System.Numerics;
using Engine.Devices;
using TestSupport;

namespace Engine.Tests.Devices;

public sealed class InputTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly ManualInputDevice device = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// device is attached to it.
    /// </summary>
    public InputTests() => Input.SetDevice(host.Host, device);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_held_left_button_is_touch_zero_through_began_moved_stationary_and_ended()
    {
        device.MousePosition = new Vector2(100, 200);
        host.RunFrame();
        Assert.Equal(0, Input.TouchCount);

        device.LeftButton = true;
        host.RunFrame();
        // The delta is zero because the mouse was already at this position in the frame before the
        // press.
        Assert.Equal(new Touch(0, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began), Input.GetTouch(0));
        Assert.True(Input.GetMouseButtonDown(0));

        device.MousePosition = new Vector2(110, 190);
        host.RunFrame();
        // Delta is the new position minus that of the last frame: (110, 190) - (100, 200) = (10,
        // -10).
        Assert.Equal(new Touch(0, new Vector2(110, 190), new Vector2(10, -10), TouchPhase.Moved), Input.GetTouch(0));
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));

        host.RunFrame();
        Assert.Equal(new Touch(0, new Vector2(110, 190), Vector2.Zero, TouchPhase.Stationary), Input.GetTouch(0));

        device.MousePosition = new Vector2(115, 190);
        device.LeftButton = false;
        host.RunFrame();
        // Movement in the same frame as the release is not lost: the ended touch carries the last
        // position and the delta (5, 0).
        Assert.Equal(new Touch(0, new Vector2(115, 190), new Vector2(5, 0), TouchPhase.Ended), Input.GetTouch(0));
        Assert.True(Input.GetMouseButtonUp(0));
        // An ended touch still counts in the frame that reports it and leaves the list one frame
        // later.
        Assert.Equal(1, Input.TouchCount);

        host.RunFrame();
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_capture_takes_the_input_from_everyone_else_and_ends_their_touches_as_cancelled()
    {
        device.MousePosition = new Vector2(100, 200);
        device.LeftButton = true;
        device.HoldKey(KeyCode.Escape);
        host.RunFrame();
        var capture = Input.State.Capture();

        // No frame has run since the capture was taken, so the cut-off is immediate.
        Assert.False(Input.GetKey(KeyCode.Escape) || Input.GetMouseButton(0) || Input.AnyKey);
        Assert.Equal(0, Input.TouchCount);
        // The capture inherits the current frame as it stands, including the key press and the
        // touch that began in it.
        Assert.True(capture.GetKey(KeyCode.Escape) && capture.GetKeyDown(KeyCode.Escape) && capture.GetMouseButton(0));
        Assert.Equal(TouchPhase.Began, capture.Touches[0].Phase);

        host.RunFrame();
        // Ordinary readers had seen this touch begin, so they get one closing Canceled frame at
        // its last position, while the capture goes on with the same touch as Stationary.
        Assert.Equal(new Touch(0, new Vector2(100, 200), Vector2.Zero, TouchPhase.Canceled), Input.GetTouch(0));
        Assert.Equal(TouchPhase.Stationary, capture.Touches[0].Phase);
        host.RunFrame();
        Assert.Equal(0, Input.TouchCount);
        // The pointer position stays readable during a capture; buttons, keys and touches are what
        // is withheld.
        Assert.Equal(new Vector3(100, 200, 0), Input.MousePosition);

        // A newer capture reads alone until it lets go.
        var inner = Input.State.Capture();
        Assert.False(capture.GetKey(KeyCode.Escape));
        Assert.True(inner.GetKey(KeyCode.Escape));
        inner.Dispose();
        Assert.True(capture.GetKey(KeyCode.Escape));

        device.ReleaseKey(KeyCode.Escape);
        host.RunFrame();
        // The release is reported to the capture alone, so ordinary code never sees an up for the
        // key it lost.
        Assert.True(capture.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
        capture.Dispose();
        // Disposing hands the still held button back without waiting for a frame, and the disposed
        // capture reads nothing from then on.
        Assert.True(Input.GetMouseButton(0));
        Assert.False(capture.GetMouseButton(0));
    }

    /// <summary>The pinch test the camera controller applies to the first two touches.</summary>
    private static int PinchStep()
    {
        if (Input.TouchCount < 2) return 0;
        var (t0, t1) = (Input.GetTouch(0), Input.GetTouch(1));
        // Positive when the finger moves towards the other one. With touches at (10, 10) and (50,
        // 10) moving by (1, 0) and (-1, 0), a is 40 * 1 and b is -40 * -1, so both are 40 and the
        // pinch is closing. If either finger rests, its product is 0 and there is no step.
        var a = Vector2.Dot(t1.Position - t0.Position, t0.DeltaPosition);
        var b = Vector2.Dot(t0.Position - t1.Position, t1.DeltaPosition);
        if (a > 0 && b > 0) return +1; // closing
        if (a < 0 && b < 0) return -1; // opening
        return 0;
    }

    [Theory]
    [InlineData(1f, -1)]
    [InlineData(3f, -1)]
    [InlineData(-1f, +1)]
    [InlineData(-0.25f, +1)]
    public void A_wheel_notch_is_a_pinch_for_one_frame_opening_away_from_the_user_and_closing_towards(float notches, int step)
    {
        device.MousePosition = new Vector2(270, 480);
        device.Scroll(notches);
        host.RunFrame();
        Assert.Equal(2, Input.TouchCount);
        Assert.All(Input.Touches, t => Assert.True(t.IsSynthetic && t.Phase == TouchPhase.Moved));
        // The two made-up fingers lie evenly around the cursor, so a zoom based on their midpoint
        // is centred on the mouse.
        Assert.Equal(new Vector2(270, 480), (Input.GetTouch(0).Position + Input.GetTouch(1).Position) / 2);
        // Only the sign of the notches decides the step: 1 and 3 both give -1, and a fraction such
        // as -0.25 still gives +1.
        Assert.Equal(step, PinchStep());
        Assert.Equal(notches, Input.MouseScrollDelta.Y);

        host.RunFrame();
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
    }

    [Fact]
    public void A_pinch_while_dragging_comes_first_and_keeps_the_mouse_touch_as_finger_zero()
    {
        device.LeftButton = true;
        host.RunFrame();
        device.Scroll(1);
        host.RunFrame();
        // Two pinch fingers plus the mouse touch. The pinch takes indexes 0 and 1, where PinchStep
        // looks, and the mouse moves to index 2 but keeps finger id 0, so index and id must not be
        // mixed up.
        Assert.Equal(3, Input.TouchCount);
        Assert.Equal(-1, PinchStep());
        Assert.Equal(0, Input.GetTouch(2).FingerId);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(2).Phase);
    }

    [Fact]
    public void The_wheel_over_a_scrolling_interface_element_does_not_pinch()
    {
        // The predicate receives the pointer position; 600 is above the limit of 500, so the wheel
        // is treated as used there. The raw scroll delta is still reported below.
        Input.State.WheelConsumedAt = p => p.Y > 500;
        device.MousePosition = new Vector2(10, 600);
        device.Scroll(1);
        host.RunFrame();
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(1f, Input.MouseScrollDelta.Y);
    }

    [Fact]
    public void Keys_go_down_once_stay_held_and_go_up_once_and_a_tap_inside_a_frame_is_both()
    {
        device.HoldKey(KeyCode.Escape);
        host.RunFrame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape) && Input.GetKey(KeyCode.Escape) && !Input.GetKeyUp(KeyCode.Escape));
        host.RunFrame();
        Assert.True(!Input.GetKeyDown(KeyCode.Escape) && Input.GetKey(KeyCode.Escape));
        device.ReleaseKey(KeyCode.Escape);
        host.RunFrame();
        Assert.True(Input.GetKeyUp(KeyCode.Escape) && !Input.GetKey(KeyCode.Escape));
        host.RunFrame();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));

        device.TapKey(KeyCode.Menu);
        host.RunFrame();
        // Both edges fall in one frame, so down and up are true together while held is false. Code
        // that polls GetKey alone would miss the tap.
        Assert.True(Input.GetKeyDown(KeyCode.Menu) && Input.GetKeyUp(KeyCode.Menu) && !Input.GetKey(KeyCode.Menu));
        host.RunFrame();
        Assert.False(Input.GetKeyDown(KeyCode.Menu) || Input.GetKeyUp(KeyCode.Menu));
    }

    [Fact]
    public void Typed_text_lasts_one_frame_and_ctrl_v_asks_to_paste_the_clipboard()
    {
        // The backspace is passed on as a character in the text, not applied to it.
        device.Type("ab\b");
        host.RunFrame();
        Assert.Equal("ab\b", Input.InputString);
        host.RunFrame();
        Assert.Equal(string.Empty, Input.InputString);

        Input.Clipboard = "pasted 文字";
        device.HoldKey(KeyCode.LeftControl);
        device.TapKey(KeyCode.V);
        host.RunFrame();
        Assert.True(Input.PasteRequested);
        Assert.Equal("pasted 文字", Input.Clipboard);
        host.RunFrame();
        // The request does not repeat although Control is still held, because V was tapped for one
        // frame.
        Assert.False(Input.PasteRequested);
    }

    [Fact]
    public void Scripted_touches_replace_the_mouse_for_their_frame()
    {
        device.LeftButton = true;
        host.RunFrame();
        device.SetTouchesForNextFrame(
            new Touch(0, new Vector2(10, 10), new Vector2(1, 0), TouchPhase.Moved),
            new Touch(1, new Vector2(50, 10), new Vector2(-1, 0), TouchPhase.Moved));
        host.RunFrame();
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(+1, PinchStep());
        host.RunFrame();
        // The button was never released, yet the mouse touch returns as Began and not as
        // Stationary, since the scripted frame had interrupted it.
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
    }
}
