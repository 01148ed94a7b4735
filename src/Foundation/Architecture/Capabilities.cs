namespace Foundation.Architecture;

/// <summary>Anything that reaches an architecture; every capability below builds on it.</summary>
public interface IBelongToArchitecture
{
    IArchitecture GetArchitecture();
}

/// <summary>Members and commands are told their architecture when they are registered or sent.</summary>
public interface ICanSetArchitecture
{
    void SetArchitecture(IArchitecture architecture);
}

public interface ICanGetModel : IBelongToArchitecture;

public interface ICanGetSystem : IBelongToArchitecture;

public interface ICanGetUtility : IBelongToArchitecture;

public interface ICanRegisterEvent : IBelongToArchitecture;

public interface ICanSendCommand : IBelongToArchitecture;

public interface ICanSendEvent : IBelongToArchitecture;

public interface ICanSendQuery : IBelongToArchitecture;
