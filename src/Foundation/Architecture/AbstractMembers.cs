namespace Foundation.Architecture;

/// <summary>Holds the architecture an object was registered with or sent through.</summary>
public abstract class ArchitectureMember : IBelongToArchitecture, ICanSetArchitecture
{
    private IArchitecture? mArchitecture;

    public virtual IArchitecture GetArchitecture() =>
        mArchitecture ?? throw new InvalidOperationException($"{GetType().Name} belongs to no architecture yet.");

    public virtual void SetArchitecture(IArchitecture architecture) => mArchitecture = architecture;
}

/// <summary>
/// A model or system. Rules for subclasses:
/// - Do set-up in <see cref="OnInit"/>; the architecture calls <see cref="Init"/> once, at registration or first lookup.
/// - Members registered after this one are not there yet during <see cref="OnInit"/>; a system looked up there that was
///   never registered is created and initialised on the spot, depth first.
/// </summary>
public abstract class InitialisedMember : ArchitectureMember
{
    protected EStartType startType;

    public virtual void Init(EStartType type)
    {
        startType = type;
        OnInit();
    }

    protected abstract void OnInit();
}

/// <summary>Base of every system: logic reached by type.</summary>
public abstract class AbstractSystem : InitialisedMember, ISystem;

/// <summary>Base of every model: state and save data; it reaches only utilities and sends events.</summary>
public abstract class AbstractModel : InitialisedMember, IModel;

/// <summary>
/// Base of every command. Rules for subclasses:
/// - Do the work in <see cref="OnExecute"/>; it runs synchronously on the sender's stack, and nested commands finish
///   before it goes on.
/// </summary>
public abstract class AbstractCommand : ArchitectureMember, ICommand
{
    public virtual void Execute() => OnExecute();

    protected abstract void OnExecute();
}
