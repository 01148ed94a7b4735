using Engine.Blueprints;
using Engine.Core;

namespace Engine.UI.Layout;

/// <summary>Overrides the sizes a layout group reads for its element; -1 leaves a value to the element's other parts.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>Left out by layout groups altogether.</summary>
    [SerializeField]
    public bool IgnoreLayout { get; set; }
    [SerializeField]
    public float MinWidth { get; set; } = -1;
    [SerializeField]
    public float PreferredWidth { get; set; } = -1;
    [SerializeField]
    public float FlexibleWidth { get; set; } = -1;
    [SerializeField]
    public float MinHeight { get; set; } = -1;
    [SerializeField]
    public float PreferredHeight { get; set; } = -1;
    [SerializeField]
    public float FlexibleHeight { get; set; } = -1;
    [SerializeField]
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}
