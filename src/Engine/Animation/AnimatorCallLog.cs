using Engine.Core;

namespace Engine.Animation;

public enum AnimatorCallKind
{
    /// <summary>A state started from its beginning.</summary>
    Play,
    /// <summary>The state asked for was already current and went on.</summary>
    Continue,
    Speed,
}

/// <param name="Rejected">The animator had no state of that name.</param>
public readonly record struct AnimatorCall(int Frame, string Entity, AnimatorCallKind Kind, string? State, float Speed, bool Rejected);

/// <summary>
/// A record of every animator call on a host, for tests and diagnostics. Nothing is recorded until one is installed
/// with <see cref="Install"/>, so a running game keeps no history.
/// </summary>
public sealed class AnimatorCallLog
{
    private readonly Host host;
    private readonly List<AnimatorCall> calls = [];

    private AnimatorCallLog(Host host) => this.host = host;

    public IReadOnlyList<AnimatorCall> Calls => calls;

    public static AnimatorCallLog Install(Host host)
    {
        var log = host.GetService<AnimatorCallLog>();
        if (log is null) host.SetService(log = new AnimatorCallLog(host));
        return log;
    }

    public static AnimatorCallLog? Of(Host host) => host.GetService<AnimatorCallLog>();

    public void Clear() => calls.Clear();

    /// <summary>The calls made on animators of entities with this name.</summary>
    public IEnumerable<AnimatorCall> For(string entity) => calls.Where(c => c.Entity == entity);

    internal void Add(Animator a, AnimatorCallKind kind, string? state, float speed, bool rejected = false) =>
        calls.Add(new AnimatorCall(host.Time.FrameCount, a.Name, kind, state, speed, rejected));
}
