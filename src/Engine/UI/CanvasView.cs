using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a canvas's world maps to the screen: straight pixels for an overlay, else through its camera.</summary>
public readonly struct CanvasView
{
    private readonly Camera? camera;

    public CanvasView(Camera? camera) => this.camera = camera;

    public Camera? Camera => camera;

    public Vector2 ToScreen(Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The ray through a screen point into the canvas's world.</summary>
    public Ray ScreenRay(Vector2 screen) =>
        camera is null ? new Ray(new Vector3(screen, -100000f), Vector3.UnitZ) : camera.ScreenPointToRay(screen);

    /// <summary>The world point on the plane through <paramref name="planePoint"/> with <paramref name="normal"/> under a screen point.</summary>
    public bool ScreenToPlane(Vector2 screen, Vector3 planePoint, Vector3 normal, out Vector3 world)
    {
        var ray = ScreenRay(screen);
        var denom = Vector3.Dot(ray.Direction, normal);
        world = default;
        if (MathF.Abs(denom) < 1e-8f) return false;
        var distance = Vector3.Dot(planePoint - ray.Origin, normal) / denom;
        if (distance < 0) return false;
        world = ray.GetPoint(distance);
        return true;
    }
}
