namespace Foundation.Architecture;

/// <summary>Read access to an observable value.</summary>
public interface IReadonlyBindableProperty<T>
{
    T Value { get; }

    IUnRegister Register(Action<T> onValueChanged);

    IUnRegister RegisterWithInitValue(Action<T> onValueChanged);

    void UnRegister(Action<T> onValueChanged);
}

/// <summary>The value of a bindable without its type, for the save-file serialiser.</summary>
public interface IBindableProperty
{
    Type ValueType { get; }

    object? BoxedValue { get; }

    void SetBoxedValueWithoutEvent(object? value);
}

/// <summary>
/// An observable value. Setting an equal value (by the type's own equality: NaN equals NaN, date-times by ticks) does
/// nothing; a new value is stored and then passed to every listener in registration order. Only the value is saved:
/// a value read back from a save file has no listeners until code registers them again.
/// </summary>
[Serializable]
public class BindableProperty<T> : IBindableProperty, IReadonlyBindableProperty<T>
{
    private static readonly Action<T> Empty = static _ => { };

    private T mValue;

    // Not saved; null in an instance the serialiser made without running a constructor.
    [NonSerialized]
    private Action<T>? mOnValueChanged = Empty;

    public BindableProperty()
        : this(default!)
    {
    }

    public BindableProperty(T defaultValue) => mValue = defaultValue;

    public virtual T Value
    {
        get => GetValue();
        set
        {
            if (EqualityComparer<T>.Default.Equals(value, mValue)) return;
            SetValue(value);
            mOnValueChanged?.Invoke(value);
        }
    }

    Type IBindableProperty.ValueType => typeof(T);

    object? IBindableProperty.BoxedValue => mValue;

    void IBindableProperty.SetBoxedValueWithoutEvent(object? value) => SetValueWithoutEvent((T)value!);

    public static implicit operator T(BindableProperty<T> property) => property.Value;

    public override string ToString() => mValue?.ToString() ?? string.Empty;

    public virtual void SetValueWithoutEvent(T newValue) => mValue = newValue;

    /// <summary>Calls the listener with the current value at once, then on every change.</summary>
    public virtual IUnRegister RegisterWithInitValue(Action<T> onValueChanged)
    {
        onValueChanged(mValue);
        return Register(onValueChanged);
    }

    public virtual void UnRegister(Action<T> onValueChanged) => mOnValueChanged -= onValueChanged;

    public virtual IUnRegister Register(Action<T> onValueChanged)
    {
        mOnValueChanged += onValueChanged;
        return new BindablePropertyUnRegister<T> { BindableProperty = this, OnValueChanged = onValueChanged };
    }

    protected virtual void SetValue(T newValue) => mValue = newValue;

    protected virtual T GetValue() => mValue;
}

/// <summary>Removes one listener from its bindable value, once.</summary>
public sealed class BindablePropertyUnRegister<T> : IUnRegister
{
    public BindableProperty<T>? BindableProperty { get; set; }

    public Action<T>? OnValueChanged { get; set; }

    public void UnRegister()
    {
        if (OnValueChanged is not null) BindableProperty?.UnRegister(OnValueChanged);
        BindableProperty = null;
        OnValueChanged = null;
    }
}
