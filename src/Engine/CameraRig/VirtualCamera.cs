using Engine.Core;

namespace Engine.CameraRig;

/// <summary>
/// A camera pose without a view of its own: the transform says where to look from, <see cref="OrthographicSize"/>
/// how much to show. A <see cref="CameraBrain"/> copies the live one (highest priority, the one enabled last among
/// equals) into the real camera.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize = 5f;

    public int Priority;

    /// <summary>The virtual camera a brain follows now, or none.</summary>
    public static VirtualCamera? Active
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var v in Live(Host.Current))
                if (!v.IsDestroyed && (best is null || v.Priority >= best.Priority)) best = v;
            return best;
        }
    }

    protected override void OnEnable()
    {
        var live = Live(Host.Current);
        live.Remove(this);
        live.Add(this);
    }

    protected override void OnDisable() => Live(Host.Current).Remove(this);

    private static List<VirtualCamera> Live(Host host)
    {
        var r = host.GetService<Registry>();
        if (r is null) host.SetService(r = new Registry());
        return r.Cameras;
    }

    private sealed class Registry
    {
        public readonly List<VirtualCamera> Cameras = [];
    }
}
