using Engine.Core;

namespace Game.Core;

/// <summary>
/// A scene-local singleton: normally the component placed in the scene; any further instance removes itself, and once
/// any instance of the type has been destroyed the type is not made again in this run.
/// Rules for subclasses:
/// - Set up in <see cref="Init"/>; it runs on every waking instance, the removed duplicate too.
/// - When overriding Awake or OnDestroy call the base first.
/// - Accept a null <see cref="Instance"/> after the scene is gone; never rely on a new one.
/// </summary>
public abstract class ComponentSingletonSuicide<T> : Behaviour where T : ComponentSingletonSuicide<T>
{
    private const string BootName = "Boot";

    private static T? mInstance;
    private static bool applicationIsQuitting;
    private static Entity? parent;

    static ComponentSingletonSuicide() => Host.RegisterProcessReset(static () =>
    {
        mInstance = null;
        applicationIsQuitting = false;
        parent = null;
    });

    /// <summary>The scene's instance, or one made under "Boot" when the scene has none; a destroyed one once the type is gone.</summary>
    public static T? Instance
    {
        get
        {
            if (mInstance == null && !applicationIsQuitting)
            {
                mInstance = Entity.FindFirst<T>();
                if (mInstance == null)
                {
                    var entity = new Entity(typeof(T).Name);
                    mInstance = entity.AddComponent<T>();
                    if (parent == null) parent = Entity.Find(BootName) ?? new Entity(BootName);
                    entity.Transform.SetParent(parent.Transform, worldPositionStays: false);
                }
            }
            return mInstance;
        }
    }

    /// <summary>Does nothing; touching it makes sure the instance exists.</summary>
    public void Startup()
    {
    }

    /// <summary>Disposes, forgets the instance and destroys the own entity.</summary>
    public void DestroySelf()
    {
        Dispose();
        mInstance = null;
        Destroy(Entity);
    }

    protected override void Awake()
    {
        if (mInstance == null) mInstance = (T)this;
        if (!ReferenceEquals(mInstance, this))
        {
            var count = Transform.Parent?.ChildCount ?? 0;
            Log.Warning($"Destroy unused instances of {typeof(T).Name}   Boot has/have {count} child(ren)");
            Destroy(Entity);
        }
        Init();
    }

    public virtual void Init()
    {
    }

    public virtual void Dispose()
    {
    }

    protected override void OnDestroy() => applicationIsQuitting = true;
}
