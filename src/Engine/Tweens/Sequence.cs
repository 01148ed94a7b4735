using Engine.Core;

namespace Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Tweens put into a sequence are driven by it (the engine no longer
/// updates them on their own); a nested tween reads its start value when the timeline first reaches it. Build the
/// sequence right after creating it: items added after it started are ignored.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = [];
    private float duration;
    private float lastStart;
    private int lastRound;
    // Timeline position already shown in the current round; below zero before the first render of a round.
    private float shown = -1f;

    internal Sequence()
    {
    }

    public override float Duration => duration;

    public int ItemCount => items.Count;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds a tween that starts together with the item added last.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    /// <summary>Adds a tween at the start of the timeline, pushing everything else later by its span.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        var shift = tween.Span;
        foreach (var item in items) item.Start += shift;
        duration += shift;
        lastStart = 0f;
        Add(new Item(0f, tween, null));
        return this;
    }

    /// <summary>Adds a tween at a given time of the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (!CanAdd(tween)) return this;
        var at = Math.Max(atPosition, 0f);
        lastStart = at;
        Add(new Item(at, tween, null));
        duration = Math.Max(duration, at + tween.Span);
        return this;
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CheckConfigurable(nameof(AppendInterval))) return this;
        lastStart = duration;
        duration += Math.Max(seconds, 0f);
        return this;
    }

    /// <summary>Adds empty time at the start.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CheckConfigurable(nameof(PrependInterval))) return this;
        var shift = Math.Max(seconds, 0f);
        foreach (var item in items) item.Start += shift;
        duration += shift;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (!CheckConfigurable(nameof(InsertCallback))) return this;
        var at = Math.Max(atPosition, 0f);
        lastStart = at;
        Add(new Item(at, null, callback));
        duration = Math.Max(duration, at);
        return this;
    }

    protected override void Startup()
    {
        lastRound = 0;
        shown = -1f;
    }

    protected override void Render(int round, float t)
    {
        var target = Easing.Evaluate(EffectiveEase(Ease.Linear), t) * duration;
        if (round != lastRound)
        {
            // Finish the round that was running (its last callbacks included), then start the new one from its beginning.
            if (round > lastRound && LoopType != LoopType.Yoyo) Advance(LastRoundEnd(), round);
            lastRound = round;
            if (LoopType != LoopType.Yoyo) RewindItems();
        }
        Advance(target, round);
    }

    protected override void OnRewind()
    {
        RewindItems();
        lastRound = 0;
    }

    private void RewindItems()
    {
        for (var i = items.Count - 1; i >= 0; i--) items[i].Tween?.Rewind();
        shown = -1f;
    }

    private float LastRoundEnd() => LoopType == LoopType.Yoyo && lastRound % 2 == 1 ? 0f : duration;

    private void Advance(float to, int round)
    {
        var from = shown;
        var forward = to >= from;
        foreach (var item in items)
        {
            if (IsKilled || TargetLost) return;
            if (item.Callback is not null)
            {
                // Callbacks fire when the play head passes them going forward (a Yoyo's backward round skips them).
                if (forward && from < item.Start && item.Start <= to && (round % 2 == 0 || LoopType != LoopType.Yoyo))
                    item.Callback();
                continue;
            }
            var tween = item.Tween!;
            if (tween.TargetLost) continue;
            var local = to - item.Start;
            var end = tween.Span;
            if (local < 0f && !tween.HasStarted) continue;
            var clamped = Math.Min(local, end);
            // A tween that sits at its end already needs no second render (its update callback would repeat).
            if (tween.IsComplete && clamped >= end && tween.Elapsed >= end) continue;
            tween.GoTo(clamped);
        }
        shown = to;
    }

    private bool CanAdd(Tween tween)
    {
        if (!CheckConfigurable("add to sequence")) return false;
        if (ReferenceEquals(tween, this) || tween.Parent is not null || tween.IsKilled || tween.HasStarted)
        {
            Log.Warning("A tween can join one sequence only, before it has started.");
            return false;
        }
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (!ReferenceEquals(p, tween)) continue;
            Log.Warning("A sequence cannot contain one of its own parents.");
            return false;
        }
        if (tween.Loops < 0)
        {
            Log.Warning("An endlessly looping tween inside a sequence plays one round.");
            tween.Loops = 1;
        }
        return true;
    }

    private void Add(Item item)
    {
        if (item.Tween is { } t)
        {
            t.Parent = this;
            t.Engine?.Detach(t);
        }
        // Items stay in start order so that later items on the same property win, whatever the order they were added.
        var i = items.Count;
        while (i > 0 && items[i - 1].Start > item.Start) i--;
        items.Insert(i, item);
    }

    private sealed class Item(float start, Tween? tween, Action? callback)
    {
        public float Start { get; set; } = start;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
    }
}
