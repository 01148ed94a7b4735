using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

public enum NavAreaShape
{
    /// <summary>A rectangle of <see cref="NavArea.Size"/> centred on the entity, turned with its yaw.</summary>
    Rectangle,
    /// <summary>The x-z polygon <see cref="NavArea.Points"/>, in the entity's local space.</summary>
    Polygon,
}

/// <summary>
/// An authored piece of walkable ground: the cells whose centres it covers take its area index and its world height.
/// A surface bakes its areas in hierarchy order, so a later area overwrites an earlier one where they overlap; an
/// area of <see cref="NavGrid.NoArea"/> cuts a hole.
/// </summary>
public sealed class NavArea : Component
{
    /// <summary>Area index 0..31 (the bit position in a path mask), or -1 for none.</summary>
    public int Area;

    public NavAreaShape Shape;

    /// <summary>Width along local x and depth along local z of a rectangle.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Corners of a polygon as local (x, z) pairs.</summary>
    public Vector2[] Points = [];

    /// <summary>The outline in world x-z.</summary>
    public Vector2[] WorldOutline()
    {
        Vector2[] local = Shape == NavAreaShape.Rectangle
            ?
            [
                new(-Size.X / 2, -Size.Y / 2), new(Size.X / 2, -Size.Y / 2),
                new(Size.X / 2, Size.Y / 2), new(-Size.X / 2, Size.Y / 2),
            ]
            : Points;
        var world = new Vector2[local.Length];
        for (var i = 0; i < local.Length; i++)
        {
            var p = Transform.TransformPoint(new Vector3(local[i].X, 0, local[i].Y));
            world[i] = new Vector2(p.X, p.Z);
        }
        return world;
    }
}
