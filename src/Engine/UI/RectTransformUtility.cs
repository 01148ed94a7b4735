using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Conversions between screen points and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The view (overlay pixels or camera) that draws the canvas holding <paramref name="rect"/>.</summary>
    public static CanvasView ViewOf(RectTransform rect)
    {
        var canvas = Canvas.Find(rect)?.RootCanvas;
        var camera = canvas?.RenderMode switch
        {
            RenderMode.ScreenSpaceCamera => canvas.WorldCamera,
            RenderMode.WorldSpace => canvas.WorldCamera ?? Camera.Main,
            _ => null,
        };
        return new CanvasView(camera);
    }

    /// <summary>The point of the rectangle's local space (its plane) under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!ViewOf(rect).ScreenToPlane(screen, rect.Position, rect.Forward, out var world)) return false;
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The world point on the rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, out Vector3 world) =>
        ViewOf(rect).ScreenToPlane(screen, rect.Position, rect.Forward, out world);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        ScreenPointToLocalPointInRectangle(rect, screen, out var local) && rect.Rect.Contains(local);

    /// <summary>Where a world point of the interface lands on the screen.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform context, Vector3 world) => ViewOf(context).ToScreen(world);
}
