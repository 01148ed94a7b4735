using System.Numerics;
using System.Text;

namespace Engine.Devices;

/// <summary>
/// What an input device saw since the previous frame. The device fills it once per frame; the host derives every
/// edge (went down, went up), the mouse's touch and the wheel's pinch from it.
/// </summary>
public sealed class InputSample
{
    /// <summary>Pointer position in pixels, origin at the bottom-left of the screen.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Held state of the left, right and middle buttons.</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Wheel movement in notches this frame; positive y turns away from the user.</summary>
    public Vector2 Wheel { get; set; }

    public HashSet<KeyCode> HeldKeys { get; } = [];

    /// <summary>Keys pressed during the frame even if already released again (devices that queue events report them).</summary>
    public HashSet<KeyCode> PressedKeys { get; } = [];

    public HashSet<KeyCode> ReleasedKeys { get; } = [];

    /// <summary>Characters typed this frame; backspace as '\b' and return as '\n'.</summary>
    public StringBuilder Text { get; } = new();

    /// <summary>Real touches from a touch screen; when set, the mouse does not stand in for touch 0.</summary>
    public List<Touch>? Touches { get; set; }

    public void Clear()
    {
        Wheel = Vector2.Zero;
        Array.Clear(MouseButtons);
        HeldKeys.Clear();
        PressedKeys.Clear();
        ReleasedKeys.Clear();
        Text.Clear();
        Touches = null;
    }
}
