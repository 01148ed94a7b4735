using System.Numerics;

namespace Game.World.View;

/// <summary>A rectangle on the ground: x from <see cref="xMin"/> to <see cref="xMax"/>, world z from <see cref="yMin"/> to <see cref="yMax"/>.</summary>
[Serializable]
public sealed class MyRect
{
#pragma warning disable CA1051 // Plain data, read as the controller names it.
    public float xMin;
    public float xMax;
    public float yMin;
    public float yMax;

    /// <summary>World x and z of the point the rectangle was measured around.</summary>
    public Vector2 center;
#pragma warning restore CA1051

    public MyRect()
    {
    }

    public MyRect(float xMin, float xMax, float yMin, float yMax)
    {
        this.xMin = xMin;
        this.xMax = xMax;
        this.yMin = yMin;
        this.yMax = yMax;
    }

    public override string ToString() => $"x {xMin}..{xMax}, z {yMin}..{yMax}, centre {center}";
}
