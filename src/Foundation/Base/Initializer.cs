using Engine.Core;

namespace Foundation.Base;

/// <summary>
/// Per singleton type, whether it is being destroyed. While the flag is set a late caller gets no instance instead of a
/// fresh one (a singleton re-created during teardown would leak past quit).
/// </summary>
public static class Initializer
{
    private static readonly Dictionary<Type, bool> singletonStatus = [];

    static Initializer() => Host.RegisterProcessReset(singletonStatus.Clear);

    /// <summary>True while the type is being destroyed; answered only while the application plays.</summary>
    public static bool GetSingletonStatus<T>()
    {
        if (singletonStatus.TryGetValue(typeof(T), out var destroying))
            return destroying && Host.HasCurrent && Host.Current.IsPlaying;
        singletonStatus[typeof(T)] = false;
        return false;
    }

    public static void SetToIsDestroying<T>() => singletonStatus[typeof(T)] = true;

    /// <summary>Forgets every flag once the first scene has loaded, so flags left from start-up do not block creation.</summary>
    [LoadHook(LoadHookTiming.AfterFirstScene)]
    public static void InitLoader() => singletonStatus.Clear();
}
