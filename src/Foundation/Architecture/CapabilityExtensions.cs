/*
 * Forwards calls made on a capability interface to the same-named method of the architecture that
 * GetArchitecture() returns. The interfaces a type implements therefore decide which calls
 * compile: a model lacks ICanGetSystem, so it cannot call GetSystem. No state is held here.
 */
namespace Foundation.Architecture;

public static class CanGetModelExtension
{
    /// <summary>
    /// May return null, unlike GetSystem, so callers must check the result.
    /// </summary>
    public static T? GetModel<T>(this ICanGetModel self) where T : class, IModel => self.GetArchitecture().GetModel<T>();

    public static IModel? GetModel(this ICanGetModel self, Type type) => self.GetArchitecture().GetModel(type);
}

public static class CanGetSystemExtension
{
    /// <summary>Never null: a system that was never registered is created and initialised here.</summary>
    public static T GetSystem<T>(this ICanGetSystem self) where T : class, ISystem, new() =>
        self.GetArchitecture().GetSystem<T>();
}

public static class CanGetUtilityExtension
{
    public static T? GetUtility<T>(this ICanGetUtility self) where T : class, IUtility =>
        self.GetArchitecture().GetUtility<T>();
}

public static class CanRegisterEventExtension
{
    public static IUnRegister RegisterEvent<T>(this ICanRegisterEvent self, Action<T> onEvent) =>
        self.GetArchitecture().RegisterEvent(onEvent);

    public static void UnRegisterEvent<T>(this ICanRegisterEvent self, Action<T> onEvent) =>
        self.GetArchitecture().UnRegisterEvent(onEvent);
}

public static class CanSendCommandExtension
{
    public static void SendCommand<T>(this ICanSendCommand self, T command) where T : ICommand =>
        self.GetArchitecture().SendCommand(command);
}

public static class CanSendEventExtension
{
    public static void SendEvent<T>(this ICanSendEvent self) where T : new() => self.GetArchitecture().SendEvent<T>();

    /// <summary>
    /// When T is inferred it is the argument's compile-time type, so an event held in a base-typed
    /// variable is sent as the base type.
    /// </summary>
    public static void SendEvent<T>(this ICanSendEvent self, T e) => self.GetArchitecture().SendEvent(e);
}
