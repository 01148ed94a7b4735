using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Plays named states of a model. <see cref="Play"/> continues a state that is already current and starts any other
/// from its beginning; the time in the state advances at the frame's animator stage by scaled time times
/// <see cref="Speed"/>. Without a controller any name is accepted as a looping state of one second, so primitive
/// stand-in models still show which state they are in.
/// </summary>
public sealed class Animator : Behaviour
{
    private static readonly AnimatorStateInfo Unnamed = new();
    private float speed = 1f;
    private AnimatorStateInfo? info;

    /// <summary>The model's states; set by content before the animator wakes.</summary>
    public AnimatorController? Controller;

    /// <summary>Whether drawing shows the state on the model as a stand-in pose (see <see cref="AnimatorPose"/>).</summary>
    public bool ShowPose = true;

    /// <summary>When set, the state time follows unscaled time (interfaces that run while the game is paused).</summary>
    public bool UnscaledTime;

    public float Speed
    {
        get => speed;
        set
        {
            speed = float.IsFinite(value) ? value : 0f;
            AnimatorCallLog.Of(Host.Current)?.Add(this, AnimatorCallKind.Speed, CurrentState, speed);
        }
    }

    /// <summary>The current state's name, or none before anything played.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds spent in the current state, at the animator's speed.</summary>
    public float StateTime { get; private set; }

    /// <summary>Passes through the state: 0 at its start, 1 at its end; a looping state keeps counting past 1.</summary>
    public float NormalizedTime
    {
        get
        {
            var length = info?.Length ?? 1f;
            if (length <= 0) return 1f;
            var t = StateTime / length;
            return info?.Loop ?? true ? t : Math.Min(t, 1f);
        }
    }

    /// <summary>A state that does not loop has reached its end.</summary>
    public bool IsFinished => info is { Loop: false } && NormalizedTime >= 1f;

    /// <summary>The current state's definition.</summary>
    public AnimatorStateInfo? CurrentStateInfo => info;

    public bool HasState(string name) => Controller is null || Controller.Find(name) is not null;

    public bool IsInState(string name) => CurrentState == name;

    /// <summary>Plays a state by name: the current one continues, any other restarts. An unknown name changes nothing.</summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        var known = Controller is null ? Unnamed : Controller.Find(stateName);
        if (known is null)
        {
            AnimatorCallLog.Of(Host.Current)?.Add(this, AnimatorCallKind.Play, stateName, speed, rejected: true);
            Log.Warning($"Animator on {Name} has no state \"{stateName}\".");
            return;
        }
        var continues = CurrentState == stateName;
        AnimatorCallLog.Of(Host.Current)?.Add(this, continues ? AnimatorCallKind.Continue : AnimatorCallKind.Play, stateName, speed);
        if (continues) return;
        Enter(stateName, known);
    }

    /// <summary>Plays a state at a speed (the game's role helper does both together).</summary>
    public void Play(string stateName, float playSpeed)
    {
        Speed = playSpeed;
        Play(stateName);
    }

    /// <summary>Moves the state time on by <paramref name="seconds"/> at speed 1 (the animator stage does this each frame).</summary>
    public void Advance(float seconds)
    {
        EnterDefault();
        if (CurrentState is null || !(seconds > 0)) return;
        StateTime += seconds * speed;
        if (StateTime < 0) StateTime = 0;
    }

    protected override void OnEnable()
    {
        EnterDefault();
        AnimatorSystem.Of(Host.Current).Add(this);
    }

    /// <summary>Content may set the controller after the animator woke; the default state starts at the first chance.</summary>
    private void EnterDefault()
    {
        if (CurrentState is not null || Controller is null || Controller.States.Count == 0) return;
        var first = (Controller.DefaultState is { } d ? Controller.Find(d) : null) ?? Controller.States[0];
        Enter(first.Name, first);
    }

    protected override void OnDisable() => AnimatorSystem.Of(Host.Current).Remove(this);

    private void Enter(string name, AnimatorStateInfo state)
    {
        CurrentState = name;
        info = ReferenceEquals(state, Unnamed) ? null : state;
        StateTime = 0f;
    }
}
