using System.Numerics;

namespace Engine.Devices;

/// <summary>
/// The hold of a modal layer on the input (<see cref="InputState.Capture"/>): while it is the newest capture it reads
/// the keys, buttons and touches that everyone else is denied; an older capture reads nothing until the newer one is
/// released. Disposing it gives the input back.
/// </summary>
public sealed class InputCapture : IDisposable
{
    private readonly InputState state;

    internal InputCapture(InputState state) => this.state = state;

    /// <summary>Whether this capture is the one that reads the input now.</summary>
    public bool IsActive => state.Holds(this);

    public Vector2 MousePosition => state.MousePosition;

    public IReadOnlyList<Touch> Touches => IsActive ? state.RawTouches : [];

    public bool AnyKey => IsActive && state.RawAnyKey;

    public bool GetKey(KeyCode key) => IsActive && state.RawKey(key);

    public bool GetKeyDown(KeyCode key) => IsActive && state.RawKeyDown(key);

    public bool GetKeyUp(KeyCode key) => IsActive && state.RawKeyUp(key);

    public bool GetMouseButton(int button) => IsActive && state.RawMouseButton(button);

    public bool GetMouseButtonDown(int button) => IsActive && state.RawMouseButtonDown(button);

    public bool GetMouseButtonUp(int button) => IsActive && state.RawMouseButtonUp(button);

    public void Dispose() => state.Release(this);
}
