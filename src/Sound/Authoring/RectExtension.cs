/*
 * Computes window rectangles by value: each method returns a new result and leaves the input
 * rectangle as it was. The one-edge cuts and Margin are the building blocks, and the splits are
 * composed from them. Split and SplitRect pick the vertical or horizontal variant by SplitType,
 * and the two variants mirror each other with the axes swapped.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Sound.Authoring;

/// <summary>
/// The values are row * 3 + column, which Zoom decodes by division and remainder, so renumbering or
/// reordering them breaks it.
/// </summary>
public enum AnchorType
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>
/// Names the direction of the dividing line: Vertical gives parts side by side, Horizontal gives
/// one above the other.
/// </summary>
public enum SplitType
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>Layout of the tool's window rectangles; here x grows to the right and y downwards.</summary>
public static class RectExtension
{
    public static Rect Zoom(this Rect rect, AnchorType type, float pixel) => rect.Zoom(type, new Vector2(pixel, pixel));

    /// <summary>Grows the rectangle by the offset, keeping the anchor point in place.</summary>
    public static Rect Zoom(this Rect rect, AnchorType type, Vector2 pixelOffset)
    {
        var x = rect.X;
        var y = rect.Y;
        var column = (int)type % 3;
        var row = (int)type / 3;
        // Size always grows right and down, so the origin moves back by the share that belongs
        // left of or above the anchor. MiddleRight is 5, so column 2 and row 1: growing by 10
        // moves x by -10 and y by -5.
        if (column == 1) x -= pixelOffset.X / 2f;
        else if (column == 2) x -= pixelOffset.X;
        if (row == 1) y -= pixelOffset.Y / 2f;
        else if (row == 2) y -= pixelOffset.Y;
        return new Rect(x, y, rect.Width + pixelOffset.X, rect.Height + pixelOffset.Y);
    }

    public static Rect MoveDown(this Rect r, float pixels) => r with { Y = r.Y + pixels };

    public static Rect MoveUp(this Rect r, float pixels) => r with { Y = r.Y - pixels };

    public static Rect MoveRight(this Rect r, float pixels) => r with { X = r.X + pixels };

    public static Rect CutTop(this Rect r, float pixels) => new(r.X, r.Y + pixels, r.Width, r.Height - pixels);

    public static Rect CutBottom(this Rect r, float pixels) => r with { Height = r.Height - pixels };

    /// <summary>
    /// Moves the left edge and shrinks the width by the same amount, so the right edge stays. A
    /// negative amount extends the rectangle to the left, which the splits rely on.
    /// </summary>
    public static Rect CutLeft(this Rect r, float pixels) => new(r.X + pixels, r.Y, r.Width - pixels, r.Height);

    public static Rect CutRight(this Rect r, float pixels) => r with { Width = r.Width - pixels };

    public static Rect Margin(this Rect r, float pixels) => new(r.X - pixels, r.Y - pixels, r.Width + (2 * pixels), r.Height + (2 * pixels));

    public static Rect Cut(this Rect r, float pixels) => r.Margin(-pixels);

    /// <summary>
    /// Returns null for a value outside the enum, so callers must check; otherwise the array holds
    /// two parts, left or top first.
    /// </summary>
    public static Rect[]? Split(this Rect r, SplitType type, float offset, float padding, bool justMid) => type switch
    {
        SplitType.Vertical => r.VerticalSplit(offset, padding, justMid),
        SplitType.Horizontal => r.HorizontalSplit(offset, padding, justMid),
        _ => null,
    };

    /// <summary>A left part <paramref name="width"/> wide and a right part of the rest, with padding between or around them.</summary>
    public static Rect[] VerticalSplit(this Rect r, float width, float padding, bool justMid)
    {
        // Only the left part is affected by the truncation. With a width of 100.5 split at 30, 70
        // is cut off and the left part is 30.5 wide, while the right part still starts at 30.
        var left = r.CutRight(MathF.Truncate(r.Width - width));
        var right = r.CutLeft(width);
        if (justMid)
        {
            // Ceiling and Floor share out an odd padding without losing a pixel: for 5 the left
            // part gives up 2 and the right part 3.
            left = left.CutRight(padding - MathF.Ceiling(padding / 2));
            right = right.CutLeft(padding - MathF.Floor(padding / 2));
        }
        else
        {
            // Cut insets all four sides by the full padding, then the negative cut hands part of
            // it back at the shared edge. For 5 the outer sides keep 5, and the inner insets are 2
            // and 3, so the gap is also 5.
            left = left.Cut(padding).CutRight(-MathF.Ceiling(padding / 2));
            right = right.Cut(padding).CutLeft(-MathF.Floor(padding / 2));
        }
        return [left, right];
    }

    /// <summary>
    /// VerticalSplit with the axes swapped: height is that of the top part, and the padding is
    /// shared out in the same way.
    /// </summary>
    public static Rect[] HorizontalSplit(this Rect r, float height, float padding, bool justMid)
    {
        var top = r.CutBottom(MathF.Truncate(r.Height - height));
        var bottom = r.CutTop(height);
        if (justMid)
        {
            top = top.CutBottom(padding - MathF.Ceiling(padding / 2));
            bottom = bottom.CutTop(padding - MathF.Floor(padding / 2));
        }
        else
        {
            top = top.Cut(padding).CutBottom(-MathF.Ceiling(padding / 2));
            bottom = bottom.Cut(padding).CutTop(-MathF.Floor(padding / 2));
        }
        return [top, bottom];
    }

    /// <summary>
    /// Unlike Split, an unknown type gives a default rectangle instead of null.
    /// </summary>
    public static Rect SplitRect(this Rect r, SplitType type, float offset, float padding) => type switch
    {
        SplitType.Vertical => r.VerticalSplitRect(offset, padding),
        SplitType.Horizontal => r.HorizontalSplitRect(offset, padding),
        _ => default,
    };

    /// <summary>The strip between the parts of a vertical split.</summary>
    public static Rect VerticalSplitRect(this Rect r, float width, float padding)
    {
        // Repeats the truncation of VerticalSplit, so this is where its left part ends before
        // padding; change both together.
        var edge = r.X + r.Width - MathF.Truncate(r.Width - width);
        return new Rect(edge + MathF.Ceiling(padding / 2), r.Y, padding, r.Height);
    }

    public static Rect HorizontalSplitRect(this Rect r, float height, float padding)
    {
        var edge = r.Y + r.Height - MathF.Truncate(r.Height - height);
        return new Rect(r.X, edge + MathF.Ceiling(padding / 2), r.Width, padding);
    }

    public static Vector2 TopLeft(this Rect r) => new(r.X, r.Y);

    public static Vector2 TopRight(this Rect r) => new(r.X + r.Width, r.Y);

    public static Vector2 BottomRight(this Rect r) => new(r.X + r.Width, r.Y + r.Height);

    public static Vector2 BottomLeft(this Rect r) => new(r.X, r.Y + r.Height);

    /// <summary>
    /// Takes everything from the arguments; nothing of self carries over.
    /// </summary>
    public static Rect Set(this Rect self, Vector2 position, Vector2 size) => new(position.X, position.Y, size.X, size.Y);
}
