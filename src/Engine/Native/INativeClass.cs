namespace Engine.Native;

/// <summary>
/// One class of the native side, reached by <see cref="NativeBridge.CallStatic(string, string, object?[])"/>.
/// The desktop registers its stand-ins for the Android classes; tests register fakes.
/// Implementations must not answer by calling back into the game inside the call: answers go through
/// <see cref="NativeBridge.SendMessage"/> or a callback argument, which the bridge delivers on a later frame.
/// </summary>
public interface INativeClass
{
    /// <summary>
    /// Runs the static method <paramref name="method"/> with <paramref name="args"/>. Returns its result (a text for
    /// methods that answer one, null for void methods). An unknown method throws <see cref="MissingMethodException"/>.
    /// Callback arguments arrive as <see cref="Action{T}"/> of text and may be invoked from any thread.
    /// </summary>
    object? CallStatic(string method, object?[] args);
}
