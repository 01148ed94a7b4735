using Engine.Core;

namespace Engine.Tweens;

/// <summary>
/// Something that changes over time under the tween engine: a value tween or a sequence.
/// Rules for subclasses:
/// - <see cref="Startup"/> captures start values; it runs once, when the tween first leaves its delay.
/// - <see cref="Render"/> shows the state at a round and a normalised time, and must not fire callbacks itself.
/// - Configure a tween right after creating it; settings changed after it started are not re-read.
/// </summary>
public abstract class Tween
{
    private Action? onUpdate;
    private Action? onComplete;
    private Action? onKill;

    internal Tween()
    {
    }

    public object? Id { get; internal set; }

    /// <summary>The object the tween acts on; a destroyed engine object kills the tween without its callbacks.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds waited before the first round.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of rounds; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>Runs on unscaled time (ignores the host's time scale).</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>Seconds of one round.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds since the tween began, its delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Not yet killed (a completed tween is killed unless it sits in a sequence).</summary>
    public bool IsActive => !IsKilled;

    public bool IsComplete { get; private set; }

    public bool IsPlaying => !IsKilled && !IsComplete;

    public bool IsKilled { get; private set; }

    /// <summary>The sequence that drives this tween, if any; nested tweens are not updated by the engine.</summary>
    public Sequence? Parent { get; internal set; }

    internal bool HasStarted { get; private set; }

    internal int CreatedFrame { get; set; }

    internal TweenEngine? Engine { get; set; }

    /// <summary>Seconds from the start of the delay to the end of the last round (infinite loops count once).</summary>
    public float Span => Delay + Duration * Math.Max(Loops, 1);

    internal void AddOnUpdate(Action action) => onUpdate += action;
    internal void AddOnComplete(Action action) => onComplete += action;
    internal void AddOnKill(Action action) => onKill += action;

    /// <summary>Whether the target is an engine object that has been destroyed.</summary>
    internal bool TargetLost => Target is EngineObject o && o == null;

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end first (its callbacks run then).</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (Parent is not null)
        {
            Log.Warning("A tween inside a sequence is killed with its sequence, not on its own.");
            return;
        }
        if (complete && !IsComplete && !TargetLost) GoTo(Math.Max(Elapsed, Span), forceComplete: true);
        MarkKilled();
    }

    /// <summary>Jumps to the end and finishes (killing the tween when the engine drives it).</summary>
    public void Complete() => Kill(complete: true);

    internal void MarkKilled()
    {
        if (IsKilled) return;
        IsKilled = true;
        Engine?.NotifyKilled(this);
        if (!TargetLost) onKill?.Invoke();
    }

    /// <summary>
    /// Moves the tween to <paramref name="total"/> seconds since it began (delay included): captures start values the
    /// first time it leaves the delay, shows the state, runs the update callback and, on reaching the end, the complete
    /// callback once.
    /// </summary>
    internal void GoTo(float total, bool forceComplete = false)
    {
        Elapsed = total;
        var pos = total - Delay;
        if (pos < 0f && !forceComplete)
        {
            // A sequence rewinding for its next round brings nested tweens back to their start.
            Rewind();
            return;
        }
        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
        }

        var duration = Duration;
        var rounds = Loops < 0 ? int.MaxValue : Math.Max(Loops, 1);
        int round;
        float inRound;
        bool done;
        if (duration <= 0f)
        {
            round = Loops < 0 ? 0 : rounds - 1;
            inRound = 1f;
            done = Loops >= 0 || forceComplete;
        }
        else if (forceComplete)
        {
            round = Loops < 0 ? (int)Math.Max(Math.Ceiling(Math.Min(pos / duration, int.MaxValue - 1)) - 1, 0) : rounds - 1;
            inRound = 1f;
            done = true;
        }
        else
        {
            var full = (double)duration * rounds;
            if (Loops >= 0 && pos >= full)
            {
                round = rounds - 1;
                inRound = 1f;
                done = true;
            }
            else
            {
                round = (int)Math.Min(pos / duration, int.MaxValue - 1);
                inRound = Math.Clamp((pos - round * duration) / duration, 0f, 1f);
                done = false;
            }
        }

        var t = LoopType == LoopType.Yoyo && round % 2 == 1 ? 1f - inRound : inRound;
        Render(round, t);
        if (IsKilled || TargetLost) return;
        onUpdate?.Invoke();
        if (!done)
        {
            IsComplete = false;
            return;
        }
        if (IsComplete || IsKilled) return;
        // Marked before the callback so that "is it still tweening?" asked from inside it answers no.
        IsComplete = true;
        onComplete?.Invoke();
    }

    /// <summary>Shows the start state again without callbacks (a looping sequence starting its next round).</summary>
    internal void Rewind()
    {
        if (!HasStarted) return;
        IsComplete = false;
        OnRewind();
    }

    protected virtual void OnRewind() => Render(0, 0f);

    /// <summary>Captures start values; runs once, when the tween first leaves its delay.</summary>
    protected abstract void Startup();

    /// <summary>Shows the state at round <paramref name="round"/> and normalised time <paramref name="t"/> (before easing).</summary>
    protected abstract void Render(int round, float t);

    /// <summary>The ease to apply, with <see cref="Ease.Unset"/> resolved.</summary>
    protected Ease EffectiveEase(Ease fallback) => Ease == Ease.Unset ? fallback : Ease;

    /// <summary>Whether settings may still change: not yet started and not inside a running sequence.</summary>
    internal bool CheckConfigurable(string what)
    {
        if (!HasStarted) return true;
        Log.Warning($"Tween setting {what} ignored: the tween has already started.");
        return false;
    }
}
