using Engine.Core;

namespace Engine.Tweens;

/// <summary>
/// Runs the host's tweens once per frame at the <see cref="FrameStage.Tweens"/> stage, on scaled or unscaled time.
/// A tween made during a frame first moves in the next frame, so it never uses up time that passed before it existed.
/// One engine belongs to each host; <see cref="Tweening"/> reaches the current one.
/// </summary>
public sealed class TweenEngine
{
    private readonly Host host;
    private readonly List<Tween> active = [];
    private bool updating;
    private bool hasKilled;

    private TweenEngine(Host host)
    {
        this.host = host;
        host.AddStage(FrameStage.Tweens, Update);
    }

    /// <summary>The ease of tweens that set none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens the engine drives (sequences count once; their nested tweens not at all).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in active)
                if (!t.IsKilled) n++;
            return n;
        }
    }

    static TweenEngine() => Host.RegisterProcessReset(() => DefaultEase = Ease.OutQuad);

    /// <summary>The engine of a host, made and hooked into its frame on first use.</summary>
    public static TweenEngine Of(Host host)
    {
        var engine = host.GetService<TweenEngine>();
        if (engine is null)
        {
            engine = new TweenEngine(host);
            host.SetService(engine);
        }
        return engine;
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Engine = this;
        tween.CreatedFrame = host.Time.FrameCount;
        active.Add(tween);
        return tween;
    }

    /// <summary>A tween moved into a sequence leaves the engine's own list.</summary>
    internal void Detach(Tween tween)
    {
        tween.Engine = null;
        var i = active.IndexOf(tween);
        if (i < 0) return;
        if (updating)
        {
            // Removal waits for the end of the walk; the slot is skipped because the tween now has a parent.
            hasKilled = true;
            return;
        }
        active.RemoveAt(i);
    }

    internal void NotifyKilled(Tween tween) => hasKilled = true;

    /// <summary>Kills the tweens whose id equals or whose target is <paramref name="idOrTarget"/>; returns how many.</summary>
    public int Kill(object idOrTarget, bool complete = false)
    {
        var n = 0;
        foreach (var t in active.ToArray())
        {
            if (t.IsKilled || t.Parent is not null || !Matches(t, idOrTarget)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        var n = 0;
        foreach (var t in active.ToArray())
        {
            if (t.IsKilled || t.Parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Whether a tween with this id or target is still running (waiting in its delay counts).</summary>
    public bool IsTweening(object idOrTarget)
    {
        foreach (var t in active)
            if (t.IsPlaying && t.Parent is null && !t.TargetLost && Matches(t, idOrTarget)) return true;
        return false;
    }

    /// <summary>The running tweens with this id or target.</summary>
    public IReadOnlyList<Tween> Find(object idOrTarget)
    {
        var list = new List<Tween>();
        foreach (var t in active)
            if (t.IsPlaying && t.Parent is null && Matches(t, idOrTarget)) list.Add(t);
        return list;
    }

    private static bool Matches(Tween t, object idOrTarget) =>
        ReferenceEquals(t.Target, idOrTarget) || (t.Id is not null && t.Id.Equals(idOrTarget));

    private void Update()
    {
        var frame = host.Time.FrameCount;
        var scaled = host.Time.DeltaTime;
        var unscaled = host.Time.UnscaledDeltaTime;
        updating = true;
        try
        {
            // Tweens added by callbacks during this walk land past its end and wait for the next frame.
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                var t = active[i];
                if (t.IsKilled || t.Parent is not null || t.CreatedFrame == frame) continue;
                Step(t, t.IgnoreTimeScale ? unscaled : scaled);
            }
        }
        finally
        {
            updating = false;
        }
        if (hasKilled)
        {
            hasKilled = false;
            active.RemoveAll(static t => t.IsKilled || t.Parent is not null);
        }
    }

    private static void Step(Tween t, float dt)
    {
        if (t.TargetLost)
        {
            t.MarkKilled();
            return;
        }
        try
        {
            t.GoTo(t.Elapsed + dt);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Tween {t.Id ?? t.Target}");
            t.MarkKilled();
            return;
        }
        if (t.IsComplete || t.TargetLost) t.MarkKilled();
    }
}
