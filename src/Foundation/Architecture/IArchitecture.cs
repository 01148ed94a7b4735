namespace Foundation.Architecture;

/// <summary>What members, commands and controllers may ask of their architecture.</summary>
public interface IArchitecture
{
    void RegisterSystem<TSystem>(TSystem system, bool initImmediate = false) where TSystem : ISystem;

    void RegisterModel<TModel>(TModel model) where TModel : IModel;

    void RegisterUtility<TUtility>(TUtility utility) where TUtility : IUtility;

    /// <summary>The system of the type; one that was never registered is created, registered and initialised now.</summary>
    TSystem GetSystem<TSystem>() where TSystem : class, ISystem, new();

    TModel? GetModel<TModel>() where TModel : class, IModel;

    IModel? GetModel(Type type);

    List<IModel> GetAllModels();

    List<ISystem> GetAllSystems();

    TUtility? GetUtility<TUtility>() where TUtility : class, IUtility;

    void SendCommand<TCommand>() where TCommand : ICommand, new();

    void SendCommand<TCommand>(TCommand command) where TCommand : ICommand;

    TResult SendQuery<TResult>(IQuery<TResult> query);

    void SendEvent<TEvent>() where TEvent : new();

    void SendEvent<TEvent>(TEvent e);

    IUnRegister RegisterEvent<TEvent>(Action<TEvent> onEvent);

    void UnRegisterEvent<TEvent>(Action<TEvent> onEvent);

    void ClearAllEvent();
}
