/*
 * Of creates the system on first request and stores it as a service of the host, while the
 * constructor hooks Update into the frame stage, which then steps whatever Add and Remove have
 * left in the list.
 */
using Engine.Core;

namespace Engine.Animation;

/// <summary>Advances every enabled animator of a host once per frame at the <see cref="FrameStage.Animators"/> stage.</summary>
public sealed class AnimatorSystem
{
    private readonly Host host;
    private readonly List<Animator> animators = [];

    private AnimatorSystem(Host host)
    {
        this.host = host;
        host.AddStage(FrameStage.Animators, Update);
    }

    public IReadOnlyList<Animator> Animators => animators;

    public static AnimatorSystem Of(Host host)
    {
        var s = host.GetService<AnimatorSystem>();
        if (s is null) host.SetService(s = new AnimatorSystem(host));
        return s;
    }

    internal void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a) => animators.Remove(a);

    private void Update()
    {
        var scaled = host.Time.DeltaTime;
        var unscaled = host.Time.UnscaledDeltaTime;
        // Walking a copy lets Advance add or remove animators without breaking the loop; the
        // IsDestroyed test then skips those destroyed earlier in the pass.
        using var copy = new PooledCopy<Animator>(animators);
        foreach (var a in copy.Items)
            if (!a.IsDestroyed) a.Advance(a.UnscaledTime ? unscaled : scaled);
    }
}
