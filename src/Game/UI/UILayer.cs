namespace Game.UI;

/// <summary>The four sort layers of the panels; each starts at its own base order (see <c>G.UISortInitialValue</c>).</summary>
public enum UILayer
{
    Ground = 0,
    Normal = 1,
    Upper = 2,
    Top = 3,
}
