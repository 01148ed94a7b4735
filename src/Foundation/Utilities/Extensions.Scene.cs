using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Foundation.Utilities;

public static partial class Extensions
{
    /// <summary>The component of type <typeparamref name="T"/> on the script's entity, added when missing.</summary>
    public static T GetOrAddComponent<T>(this Component script) where T : Component => script.Entity.GetOrAddComponent<T>();

    /// <summary>The names from the top-level ancestor down to the entity, joined by "/" ("A/B/C").</summary>
    public static string GetHierarchyPath(this Entity entity) => entity.Transform.HierarchyPath;

    /// <summary>The same path with a leading "/" ("/A/B/C").</summary>
    public static string GetHierarchyPath(this Transform transform) => "/" + transform.HierarchyPath;

    /// <summary>
    /// The entity at a path such as "A/B/C": the first root of the active scene named A, then B among its children, and
    /// so on; <c>null</c> for an empty path or as soon as a step finds nothing.
    /// </summary>
    public static Entity? FindByHierarchyPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var parts = path.Split('/');
        Transform? current = null;
        foreach (var root in Host.Current.Scenes.ActiveScene.RootEntities)
        {
            if (root != null && root.Name == parts[0])
            {
                current = root.Transform;
                break;
            }
        }
        for (var i = 1; i < parts.Length && current is not null; i++)
            current = ChildByName(current, parts[i]);
        return current?.Entity;

        static Transform? ChildByName(Transform parent, string name)
        {
            foreach (var child in parent.Children)
                if (child != null && child.Entity.Name == name) return child;
            return null;
        }
    }

    /// <summary>
    /// The rectangle from the larger of the two minimum corners to the smaller of the two maximum corners; its size is
    /// negative when the two do not overlap.
    /// </summary>
    public static Rect IntersectionWith(this Rect rect, Rect other) =>
        Rect.MinMax(Math.Max(rect.XMin, other.XMin), Math.Max(rect.YMin, other.YMin),
            Math.Min(rect.XMax, other.XMax), Math.Min(rect.YMax, other.YMax));

    /// <summary>How many of the element's four world corners the camera shows inside the screen.</summary>
    public static int CountCornersVisibleFrom(this RectTransform rectTransform, Camera camera)
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var visible = 0;
        foreach (var corner in corners)
        {
            var p = camera.WorldToScreenPoint(corner);
            if (screen.Contains(new Vector2(p.X, p.Y))) visible++;
        }
        return visible;
    }

    /// <summary>All four corners are on screen.</summary>
    public static bool IsFullyVisibleFrom(this RectTransform rectTransform, Camera camera) =>
        rectTransform.CountCornersVisibleFrom(camera) == 4;

    /// <summary>At least one corner is on screen.</summary>
    public static bool IsVisibleFrom(this RectTransform rectTransform, Camera camera) =>
        rectTransform.CountCornersVisibleFrom(camera) > 0;
}
