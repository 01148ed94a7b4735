using System.Numerics;

namespace Engine.Devices;

/// <summary>
/// A device driven by code: tests and tools move the pointer, hold buttons and keys, type and scroll, and the host
/// samples it each frame like a real one. One-frame inputs (wheel, typed text, scripted touches) are spent by the
/// frame that samples them.
/// </summary>
public sealed class ManualInputDevice : IInputDevice
{
    private readonly HashSet<KeyCode> held = [];
    private readonly HashSet<KeyCode> tapped = [];
    private string text = string.Empty;
    private Vector2 wheel;
    private List<Touch>? touches;

    public Vector2 MousePosition { get; set; }

    public bool LeftButton { get; set; }

    public bool RightButton { get; set; }

    public bool MiddleButton { get; set; }

    public void HoldKey(KeyCode key) => held.Add(key);

    public void ReleaseKey(KeyCode key) => held.Remove(key);

    /// <summary>Presses and releases a key within the next frame.</summary>
    public void TapKey(KeyCode key) => tapped.Add(key);

    public void Type(string characters) => text += characters;

    public void Scroll(float notches) => wheel += new Vector2(0, notches);

    /// <summary>Reports these touches, instead of the mouse's, for the next frame only.</summary>
    public void SetTouchesForNextFrame(params Touch[] next) => touches = [.. next];

    public void Sample(InputSample sample)
    {
        sample.MousePosition = MousePosition;
        sample.MouseButtons[0] = LeftButton;
        sample.MouseButtons[1] = RightButton;
        sample.MouseButtons[2] = MiddleButton;
        sample.Wheel = wheel;
        sample.HeldKeys.UnionWith(held);
        sample.PressedKeys.UnionWith(tapped);
        sample.ReleasedKeys.UnionWith(tapped);
        sample.Text.Append(text);
        sample.Touches = touches;
        wheel = Vector2.Zero;
        text = string.Empty;
        touches = null;
        tapped.Clear();
    }
}
