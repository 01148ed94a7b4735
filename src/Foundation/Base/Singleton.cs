using Engine.Core;

namespace Foundation.Base;

/// <summary>
/// A plain object made on first access. Rules for subclasses:
/// - Give a parameterless constructor (it may be private); do set-up that needs the instance in <see cref="Init"/>,
///   which runs once, after the instance is stored.
/// - Main thread only: creation is not guarded against threads.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>
{
    private static T? m_instance;

    static Singleton() => Host.RegisterProcessReset(static () => m_instance = null);

    public static T Instance
    {
        get
        {
            if (m_instance is null)
            {
                m_instance = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
                m_instance.Init();
            }
            return m_instance;
        }
    }

    /// <summary>Forgets the instance without calling <see cref="Dispose"/>.</summary>
    public static void Release() => m_instance = null;

    public virtual void Init()
    {
    }

    public virtual void Dispose()
    {
    }
}
