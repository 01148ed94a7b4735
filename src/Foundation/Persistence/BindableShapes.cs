using Foundation.Architecture;

namespace Foundation.Persistence;

/// <summary>The bindable value as the save format sees it: one member, "mValue", and never its listeners.</summary>
internal static class BindableShapes
{
    public static bool IsBindable(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(BindableProperty<>);

    public static object? GetValue(object bindable) => ((IBindableProperty)bindable).BoxedValue;

    public static void SetValue(object bindable, object value) => ((IBindableProperty)bindable).SetBoxedValueWithoutEvent(value);
}
