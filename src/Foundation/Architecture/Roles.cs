namespace Foundation.Architecture;

/// <summary>How a member is initialised; only <see cref="START"/> is ever passed.</summary>
public enum EStartType
{
    START = 0,
    RESTART = 1,
}

/// <summary>Logic of the game, reached by type. A system may read models, utilities and other systems and send events.</summary>
public interface ISystem : IBelongToArchitecture, ICanSetArchitecture, ICanGetModel, ICanGetUtility, ICanRegisterEvent,
    ICanSendEvent, ICanGetSystem
{
    void Init(EStartType startType);
}

/// <summary>State and save data. A model may neither read models or systems nor listen to events.</summary>
public interface IModel : IBelongToArchitecture, ICanSetArchitecture, ICanGetUtility, ICanSendEvent
{
    void Init(EStartType startType);
}

/// <summary>A user intent, run synchronously when it is sent.</summary>
public interface ICommand : IBelongToArchitecture, ICanSetArchitecture, ICanGetSystem, ICanGetModel, ICanGetUtility,
    ICanSendEvent, ICanSendCommand, ICanSendQuery
{
    void Execute();
}

/// <summary>
/// Panels, roles, room controllers and the scene driver. A controller has no event-sending capability of its own;
/// where one must send, it does so on the object that <see cref="IBelongToArchitecture.GetArchitecture"/> returns.
/// </summary>
public interface IController : IBelongToArchitecture, ICanSendCommand, ICanGetSystem, ICanGetModel, ICanRegisterEvent,
    ICanSendQuery;

/// <summary>A service (preferences, files) registered under its type or an interface type; it has no architecture reference.</summary>
public interface IUtility;

/// <summary>A read-only question to the architecture; its <see cref="Do"/> gives the answer.</summary>
public interface IQuery<out TResult> : IBelongToArchitecture, ICanSetArchitecture, ICanGetModel, ICanGetSystem,
    ICanGetUtility, ICanSendQuery
{
    TResult Do();
}
