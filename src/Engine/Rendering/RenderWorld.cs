using Engine.Core;
using Engine.Devices;

namespace Engine.Rendering;

/// <summary>
/// What one host draws: the enabled cameras, renderers and lights, kept as they enable and disable so the back end
/// never searches the scene. Headless hosts keep the same lists; nothing reads them for drawing.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Light> lights = [];

    public static RenderWorld Current => Of(Host.Current);

    /// <summary>The window's graphics device, or none on a headless host.</summary>
    public IGraphicsDevice? Device { get; set; }

    /// <summary>The render texture that pixel reads take from (see <see cref="RenderTexture.Active"/>).</summary>
    public RenderTexture? ActiveTarget { get; set; }

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Enabled renderers in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Shading when the scene has no enabled light: a fixed sun from above and behind the viewer's left.</summary>
    public LightingDefaults Defaults { get; } = new();

    public static RenderWorld Of(Host host)
    {
        var w = host.GetService<RenderWorld>();
        if (w is null) host.SetService(w = new RenderWorld());
        return w;
    }

    /// <summary>Enabled cameras sorted by depth; equal depths keep their enabling order.</summary>
    public IReadOnlyList<Camera> CamerasByDepth()
    {
        // A scene has a handful of cameras and depths may change at any time, so the order is taken afresh.
        // OrderBy is stable, which keeps cameras of equal depth in enabling order.
        return cameras.Count switch
        {
            0 => [],
            1 => [cameras[0]],
            _ => [.. cameras.OrderBy(c => c.Depth)],
        };
    }

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c)
    {
        cameras.Remove(c);
    }

    internal void Add(Renderer r)
    {
        if (!renderers.Contains(r)) renderers.Add(r);
    }

    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void Add(Light l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void Remove(Light l) => lights.Remove(l);
}
