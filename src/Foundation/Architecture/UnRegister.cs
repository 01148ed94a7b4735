namespace Foundation.Architecture;

/// <summary>A handle that ends one subscription.</summary>
public interface IUnRegister
{
    void UnRegister();
}

/// <summary>A handle that runs its action once on release.</summary>
public struct CustomUnRegister(Action onUnRegister) : IUnRegister
{
    private Action? mOnUnRegister = onUnRegister;

    public void UnRegister()
    {
        var action = mOnUnRegister;
        mOnUnRegister = null;
        action?.Invoke();
    }
}
