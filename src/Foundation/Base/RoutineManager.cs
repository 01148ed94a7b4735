using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Foundation.Base;

/// <summary>The facade of the persistent routine host "RoutineRunner", made on first access.</summary>
public sealed class RoutineManager : Singleton<RoutineManager>
{
    public const string RunnerName = "RoutineRunner";

    private readonly RoutineRunner m_Hoster;

    private RoutineManager()
    {
        var entity = new Entity(RunnerName);
        m_Hoster = entity.AddComponent<RoutineRunner>();
        entity.MarkPersistent();
    }

    private const int DefaultMaxRunningRoutinesCount = 5;

    static RoutineManager() => Host.RegisterProcessReset(() => MaxRunningRoutinesCount = DefaultMaxRunningRoutinesCount);

    /// <summary>Offered for callers that cap their routines; nothing here reads it.</summary>
    public static int MaxRunningRoutinesCount { get; set; } = DefaultMaxRunningRoutinesCount;

    public RoutineRunner Hoster => m_Hoster;

    public Routine DoAction(IEnumerator routine) => m_Hoster.StartRoutine(routine);

    public Routine DoAction(IEnumerable<Action?> actions) => m_Hoster.StartRoutine(RoutineRunner.ActionOneByOne(actions));

    public Routine DoActionWithDelay(IEnumerable<Action?> actions, float delay) =>
        m_Hoster.StartRoutine(RoutineRunner.ActionOneByOneWithDelay(actions, delay));

    public void QueueAction(string name, Action? action) => m_Hoster.AddActionToQueue(name, action);

    public void ImmediateAction(Action? action) => m_Hoster.AddActionToImmediate(action);

    public void ClearQueue(string? name) => m_Hoster.ClearQueue(name);

    /// <summary>Destroys the runner component; routines on it end with it.</summary>
    public override void Dispose() => EngineObject.Destroy(m_Hoster);
}
