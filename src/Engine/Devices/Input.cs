using System.Numerics;
using Engine.Core;

namespace Engine.Devices;

/// <summary>The current host's input for this frame, for game code. See <see cref="InputState"/>.</summary>
public static class Input
{
    public static InputState State => InputState.Of(Host.Current);

    /// <summary>Connects a device to a host (the back end's, or a manual one in tests).</summary>
    public static void SetDevice(Host host, IInputDevice? device) => InputState.Of(host).Device = device;

    /// <summary>The input of a given host (for the back end and tests that hold a host).</summary>
    public static InputState For(Host host) => InputState.Of(host);

    public static Vector3 MousePosition => new(State.MousePosition, 0);

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static int TouchCount => State.Touches.Count;

    public static Touch GetTouch(int index) => State.Touches[index];

    public static IReadOnlyList<Touch> Touches => State.Touches;

    public static bool TouchSupported => true;

    public static string InputString => State.InputString;

    public static bool AnyKey => State.AnyKey;

    public static bool AnyKeyDown => State.AnyKeyDown;

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool PasteRequested => State.PasteRequested;

    /// <summary>The system clipboard's text.</summary>
    public static string Clipboard
    {
        get => State.Clipboard.Text;
        set => State.Clipboard.Text = value ?? string.Empty;
    }
}
