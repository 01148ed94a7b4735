namespace Engine.Core;

/// <summary>Runs an action once, at the first dispose; the undo handle of a registration.</summary>
public sealed class ActionDisposable(Action dispose) : IDisposable
{
    private Action? dispose = dispose;

    public void Dispose()
    {
        dispose?.Invoke();
        dispose = null;
    }
}
