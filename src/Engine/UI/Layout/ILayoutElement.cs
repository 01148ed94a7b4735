namespace Engine.UI.Layout;

/// <summary>
/// Something with sizes a layout group reads: minimum, preferred and flexible size per axis (-1 where it has no opinion).
/// Rules for implementers: compute the horizontal values in <see cref="CalculateLayoutInputHorizontal"/> and the vertical
/// ones in <see cref="CalculateLayoutInputVertical"/>; the vertical pass runs after widths are set, so heights may depend on them.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Values of a higher priority win over those of a lower one on the same element.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sets sizes or positions: of its children (groups) or of itself (fitters).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its own rectangle; runs before the groups on the same element.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
