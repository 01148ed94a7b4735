using System.Numerics;
using Engine.Core;

namespace Engine.Devices;

/// <summary>
/// The input of one host for the current frame, sampled once at the input stage so that every component sees the same
/// state. On a device without touches the held left mouse button is touch 0 and a wheel notch is a pinch: a pair of
/// synthetic touches that close (wheel towards the user) or open (away) for that one frame, placed around the pointer.
/// </summary>
public sealed class InputState
{
    /// <summary>Half the distance between the two fingers of a wheel pinch, in pixels.</summary>
    public const float PinchHalfSpan = 60f;

    /// <summary>How far each finger of a wheel pinch moves per notch, in pixels.</summary>
    public const float PinchStepPerNotch = 12f;

    /// <summary>Finger ids of the wheel pinch; the mouse's own touch keeps id 0.</summary>
    public const int PinchFingerA = 100, PinchFingerB = 101;

    private readonly InputSample sample = new();
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] buttonsDown = new bool[3];
    private readonly bool[] buttonsUp = new bool[3];
    private readonly HashSet<KeyCode> held = [];
    private readonly HashSet<KeyCode> down = [];
    private readonly HashSet<KeyCode> up = [];
    private readonly List<Touch> touches = [];
    private readonly List<InputCapture> captures = [];
    // What everyone but a capture's holder sees: nothing, except that touches they saw going on end as cancelled.
    private readonly List<Touch> shown = [];
    private readonly List<Touch> seen = [];
    private Vector2 lastTouchPosition;
    private bool mouseTouchActive;

    internal InputState(Host host) => host.AddStage(FrameStage.Input, Advance, order: -1000);

    public IInputDevice? Device { get; set; }

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>
    /// When this says the pointer is over something that scrolls with the wheel (an interface list), the wheel is not
    /// also turned into a pinch.
    /// </summary>
    public Func<Vector2, bool>? WheelConsumedAt { get; set; }

    public Vector2 MousePosition { get; private set; }

    private Vector2 wheelDelta;
    private string typed = string.Empty;
    private bool shownWasCaptured;

    public Vector2 MouseScrollDelta => IsCaptured ? Vector2.Zero : wheelDelta;

    public IReadOnlyList<Touch> Touches => IsCaptured ? shown : touches;

    public string InputString => IsCaptured ? string.Empty : typed;

    public bool AnyKey => !IsCaptured && RawAnyKey;

    public bool AnyKeyDown => !IsCaptured && (down.Count > 0 || buttonsDown[0] || buttonsDown[1] || buttonsDown[2]);

    public bool GetKey(KeyCode key) => !IsCaptured && held.Contains(key);

    public bool GetKeyDown(KeyCode key) => !IsCaptured && down.Contains(key);

    public bool GetKeyUp(KeyCode key) => !IsCaptured && up.Contains(key);

    public bool GetMouseButton(int button) => !IsCaptured && RawButton(buttons, button);

    public bool GetMouseButtonDown(int button) => !IsCaptured && RawButton(buttonsDown, button);

    public bool GetMouseButtonUp(int button) => !IsCaptured && RawButton(buttonsUp, button);

    /// <summary>Ctrl+V or Shift+Insert went down this frame.</summary>
    public bool PasteRequested => !IsCaptured &&
        ((down.Contains(KeyCode.V) && (held.Contains(KeyCode.LeftControl) || held.Contains(KeyCode.RightControl))) ||
        (down.Contains(KeyCode.Insert) && (held.Contains(KeyCode.LeftShift) || held.Contains(KeyCode.RightShift))));

    /// <summary>Whether a modal layer holds the input (see <see cref="Capture"/>).</summary>
    public bool IsCaptured => captures.Count > 0;

    /// <summary>
    /// Takes every key, button, touch, wheel notch and typed character for a modal layer drawn over the game: until the
    /// returned capture is disposed, this state answers as if nothing were pressed (touches that were going on end as
    /// cancelled), and only the holder reads the input, through the capture. The pointer position stays visible. A
    /// newer capture takes the input from an older one until it is released.
    /// </summary>
    public InputCapture Capture()
    {
        var capture = new InputCapture(this);
        captures.Add(capture);
        return capture;
    }

    internal bool Holds(InputCapture capture) => captures.Count > 0 && ReferenceEquals(captures[^1], capture);

    internal void Release(InputCapture capture) => captures.Remove(capture);

    internal bool RawAnyKey => held.Count > 0 || buttons[0] || buttons[1] || buttons[2];

    internal bool RawKey(KeyCode key) => held.Contains(key);

    internal bool RawKeyDown(KeyCode key) => down.Contains(key);

    internal bool RawKeyUp(KeyCode key) => up.Contains(key);

    internal bool RawMouseButton(int button) => RawButton(buttons, button);

    internal bool RawMouseButtonDown(int button) => RawButton(buttonsDown, button);

    internal bool RawMouseButtonUp(int button) => RawButton(buttonsUp, button);

    internal IReadOnlyList<Touch> RawTouches => touches;

    private static bool RawButton(bool[] state, int button) => (uint)button < 3 && state[button];

    internal static InputState Of(Host host)
    {
        var s = host.GetService<InputState>();
        if (s is null) host.SetService(s = new InputState(host));
        return s;
    }

    /// <summary>Samples the device and derives this frame's edges and touches.</summary>
    internal void Advance()
    {
        sample.Clear();
        Device?.Sample(sample);

        for (var i = 0; i < 3; i++)
        {
            var now = sample.MouseButtons[i];
            buttonsDown[i] = now && !buttons[i];
            buttonsUp[i] = !now && buttons[i];
            buttons[i] = now;
        }

        down.Clear();
        up.Clear();
        foreach (var k in sample.HeldKeys)
            if (!held.Contains(k)) down.Add(k);
        foreach (var k in held)
            if (!sample.HeldKeys.Contains(k)) up.Add(k);
        down.UnionWith(sample.PressedKeys);
        up.UnionWith(sample.ReleasedKeys);
        held.Clear();
        held.UnionWith(sample.HeldKeys);

        MousePosition = sample.MousePosition;
        wheelDelta = sample.Wheel;
        typed = sample.Text.ToString();

        // Touches the others last saw going on; a capture ends them as cancelled, once.
        seen.Clear();
        foreach (var t in shownWasCaptured ? shown : touches)
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) seen.Add(t);
        touches.Clear();
        if (sample.Touches is not null)
        {
            touches.AddRange(sample.Touches);
            mouseTouchActive = false;
        }
        else
        {
            AddWheelPinch();
            AddMouseTouch();
        }
        shown.Clear();
        shownWasCaptured = IsCaptured;
        if (shownWasCaptured)
            foreach (var t in seen) shown.Add(t with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Canceled });
    }

    private void AddMouseTouch()
    {
        var pos = sample.MousePosition;
        if (buttonsDown[0] || (buttons[0] && !mouseTouchActive))
        {
            touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
            mouseTouchActive = true;
        }
        else if (buttons[0])
        {
            var delta = pos - lastTouchPosition;
            touches.Add(new Touch(0, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        else if (mouseTouchActive)
        {
            touches.Add(new Touch(0, pos, pos - lastTouchPosition, TouchPhase.Ended));
            mouseTouchActive = false;
        }
        lastTouchPosition = pos;
    }

    private void AddWheelPinch()
    {
        var notches = sample.Wheel.Y;
        if (notches == 0 || float.IsNaN(notches)) return;
        if (WheelConsumedAt?.Invoke(sample.MousePosition) == true) return;
        var step = MathF.Min(MathF.Abs(notches) * PinchStepPerNotch, PinchHalfSpan - 1f);
        var c = sample.MousePosition;
        // Opening (away from the user) ends with the fingers apart, closing with them nearer: the moves point
        // away from or towards the partner accordingly.
        var half = notches > 0 ? PinchHalfSpan + step : PinchHalfSpan - step;
        var move = notches > 0 ? step : -step;
        touches.Add(new Touch(PinchFingerA, c - new Vector2(half, 0), new Vector2(-move, 0), TouchPhase.Moved) { IsSynthetic = true });
        touches.Add(new Touch(PinchFingerB, c + new Vector2(half, 0), new Vector2(move, 0), TouchPhase.Moved) { IsSynthetic = true });
    }
}
