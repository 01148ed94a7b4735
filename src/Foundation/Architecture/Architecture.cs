using Engine.Core;

namespace Foundation.Architecture;

/// <summary>
/// The container of one concrete architecture: models, systems and utilities by type, commands and the typed event bus.
/// Rules for subclasses:
/// - Register members in <see cref="Init"/>, in the order they must be initialised: each is initialised at its registration.
/// - Code that runs during registration finds no model registered later (null), and a system registered later is created
///   fresh by its lookup; order registrations accordingly.
/// - Never construct the architecture yourself; use <see cref="Interface"/>.
/// </summary>
public abstract class Architecture<T> : IArchitecture where T : Architecture<T>, new()
{
    private static T? mArchitecture;

    private readonly List<ISystem> mSystems = [];
    private readonly List<IModel> mModels = [];
    private readonly IOCContainer mContainer = new();
    private readonly TypeEventSystem mTypeEventSystem = new();
    private bool mInited;

    static Architecture() => Host.RegisterProcessReset(() =>
    {
        mArchitecture = null;
        OnRegisterPatch = static _ => { };
    });

    /// <summary>Runs once with a newly created instance, before its registration.</summary>
    public static Action<T> OnRegisterPatch { get; set; } = static _ => { };

    /// <summary>The single instance, created and initialised on first use.</summary>
    public static T Interface
    {
        get
        {
            SelfStart();
            MakeSureArchitecture();
            return mArchitecture!;
        }
    }

    private static void SelfStart()
    {
        if (mArchitecture is not null) return;
        mArchitecture = new T();
        OnRegisterPatch?.Invoke(mArchitecture);
    }

    private static void MakeSureArchitecture()
    {
        var a = mArchitecture!;
        if (a.mInited) return;
        // Set before the registration code so that every member is initialised at its registration, in order.
        a.mInited = true;
        try
        {
            a.Init();
        }
        catch (Exception ex)
        {
            // The flag stays set: the registration is not retried, and the members after the failing one stay missing.
            Log.Exception(ex, $"{typeof(T).Name} failed during registration; it will not be retried in this run");
            throw;
        }
        foreach (var model in a.mModels) model.Init(EStartType.START);
        a.mModels.Clear();
        foreach (var system in a.mSystems) system.Init(EStartType.START);
        a.mSystems.Clear();
    }

    /// <summary>Registers the members of the concrete architecture.</summary>
    protected abstract void Init();

    public virtual void RegisterSystem<TSystem>(TSystem system, bool initImmediate = false) where TSystem : ISystem
    {
        system.SetArchitecture(this);
        mContainer.Register(system);
        if (mInited || initImmediate) system.Init(EStartType.START);
        else if (!mSystems.Contains(system)) mSystems.Add(system);
    }

    public virtual void RegisterModel<TModel>(TModel model) where TModel : IModel
    {
        model.SetArchitecture(this);
        mContainer.Register(model);
        if (mInited) model.Init(EStartType.START);
        else if (!mModels.Contains(model)) mModels.Add(model);
    }

    public virtual void RegisterUtility<TUtility>(TUtility utility) where TUtility : IUtility => mContainer.Register(utility);

    public virtual TSystem GetSystem<TSystem>() where TSystem : class, ISystem, new()
    {
        var system = mContainer.Get<TSystem>();
        if (system is not null) return system;
        system = new TSystem();
        RegisterSystem(system);
        return system;
    }

    public virtual TModel? GetModel<TModel>() where TModel : class, IModel => mContainer.Get<TModel>();

    public virtual IModel? GetModel(Type type) => mContainer.Get(type) as IModel;

    public virtual List<IModel> GetAllModels() => [.. mContainer.GetContainer().Values.OfType<IModel>()];

    public virtual List<ISystem> GetAllSystems() => [.. mContainer.GetContainer().Values.OfType<ISystem>()];

    public virtual TUtility? GetUtility<TUtility>() where TUtility : class, IUtility => mContainer.Get<TUtility>();

    public virtual void SendCommand<TCommand>() where TCommand : ICommand, new() => ExecuteCommand(new TCommand());

    public virtual void SendCommand<TCommand>(TCommand command) where TCommand : ICommand => ExecuteCommand(command);

    public virtual TResult SendQuery<TResult>(IQuery<TResult> query) => DoQuery(query);

    public virtual void SendEvent<TEvent>() where TEvent : new() => mTypeEventSystem.Send<TEvent>();

    public virtual void SendEvent<TEvent>(TEvent e) => mTypeEventSystem.Send(e);

    public virtual IUnRegister RegisterEvent<TEvent>(Action<TEvent> onEvent) => mTypeEventSystem.Register(onEvent);

    public virtual void UnRegisterEvent<TEvent>(Action<TEvent> onEvent) => mTypeEventSystem.UnRegister(onEvent);

    public virtual void ClearAllEvent() => mTypeEventSystem.Clear();

    protected virtual void ExecuteCommand(ICommand command)
    {
        command.SetArchitecture(this);
        command.Execute();
    }

    protected virtual TResult DoQuery<TResult>(IQuery<TResult> query)
    {
        query.SetArchitecture(this);
        return query.Do();
    }
}
