/*
 * Holds the four padding edges as whole units and adds up opposite sides on each read, so the sums
 * follow later changes to an edge.
 */
using Engine.Blueprints;

namespace Engine.UI.Layout;

/// <summary>Padding inside a layout group, in interface units.</summary>
[Serializable]
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    /// <summary>
    /// The order is left, right, top, bottom, not clockwise.
    /// </summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    [SerializeField]
    public int Left { get; set; }
    [SerializeField]
    public int Right { get; set; }
    [SerializeField]
    public int Top { get; set; }
    [SerializeField]
    public int Bottom { get; set; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
