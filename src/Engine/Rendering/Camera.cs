using Engine.Blueprints;
using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;

namespace Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear colour and depth to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Clear only depth: draw over what earlier cameras drew.</summary>
    Depth,
    Nothing,
}

/// <summary>
/// A view of the world. Camera space has x right, y up and z forward (the camera's own axes); screen points are pixels
/// with a bottom-left origin and a z that is the distance in front of the camera along its forward axis; viewport
/// points are the same in 0..1 of the camera's rectangle. The camera's scale does not affect the view.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float? aspect;

    [SerializeField]
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    [SerializeField]
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    [SerializeField]
    public float FieldOfView { get; set; } = 60f;

    [SerializeField]
    public float NearClipPlane { get; set; } = 0.3f;

    [SerializeField]
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>The part of the target this camera draws into, in 0..1.</summary>
    [SerializeField]
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    [SerializeField]
    public float Depth { get; set; }

    /// <summary>Layer bits whose entities this camera draws (bit n for layer n; -1 for all).</summary>
    [SerializeField]
    public int CullingMask { get; set; } = -1;

    [SerializeField]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    [SerializeField]
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width over height; follows the pixel rectangle unless set.</summary>
    public float Aspect
    {
        get
        {
            if (aspect is { } a) return a;
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set => aspect = value > 0 ? value : null;
    }

    public void ResetAspect() => aspect = null;

    /// <summary>The camera's rectangle on its target, in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new Rect(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    private (float W, float H) TargetSize =>
        TargetTexture is { } t ? (t.Width, t.Height) : (ScreenState.Of(Host.Current).Width, ScreenState.Of(Host.Current).Height);

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public static Camera? Main
    {
        get
        {
            // Asked for by the drawing every frame: an indexed walk does without an enumerator.
            var cameras = RenderWorld.Current.Cameras;
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].Entity.Tag == MainCameraTag) return cameras[i];
            return null;
        }
    }

    /// <summary>Enabled cameras in drawing order (by depth, then by the order they were enabled).</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.CamerasByDepth();

    public bool DrawsLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>World to camera space (x right, y up, z forward).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(cameraToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Camera space to clip space for row vectors: after dividing by w, x and y run -1..1 across the camera's rectangle
    /// and z runs 0 at the near plane to 1 at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = NearClipPlane;
            var f = FarClipPlane;
            var range = f - n == 0 ? 1e-6f : f - n;
            if (Orthographic)
            {
                var h = OrthographicSize == 0 ? 1e-6f : OrthographicSize;
                return new Matrix4x4(
                    1f / (h * Aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 1f / range, 0,
                    0, 0, -n / range, 1);
            }
            var t = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            return new Matrix4x4(
                1f / (t * Aspect), 0, 0, 0,
                0, 1f / t, 0, 0,
                0, 0, f / range, 1,
                0, 0, -n * f / range, 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(c, 1f), ProjectionMatrix);
        var w = clip.W == 0 ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and <paramref name="viewport"/>.Z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        float x, y;
        if (Orthographic)
        {
            x = ndcX * OrthographicSize * Aspect;
            y = ndcY * OrthographicSize;
        }
        else
        {
            var t = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            x = ndcX * viewport.Z * t * Aspect;
            y = ndcY * viewport.Z * t;
        }
        var rot = Transform.Rotation;
        return Transform.Position + Vector3.Transform(new Vector3(x, y, viewport.Z), rot);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width == 0 ? 0 : (screen.X - r.X) / r.Width,
            r.Height == 0 ? 0 : (screen.Y - r.Y) / r.Height,
            screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>A ray from the near plane through the viewport point (parallel to the forward axis when orthographic).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        if (Orthographic) return new Ray(origin, Transform.Forward);
        return new Ray(origin, origin - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Draws this camera into its target texture now (nothing happens without a graphics device).</summary>
    public void Render() => RenderWorld.Current.Device?.RenderCamera(this);

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
