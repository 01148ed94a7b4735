using System.Globalization;
using Engine.Blueprints;
using Engine.Core;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// The loading screen's percentage: how much of the bar's track its fill covers, as a whole percent, written into a
/// text whenever it changes. The loading scene fills the bar; this only reads it.
/// </summary>
public sealed class LoadingProgressText : Behaviour
{
    [SerializeField] private RectTransform? track;
    [SerializeField] private RectTransform? fill;
    [SerializeField] private Text? label;
    private int shown = -1;

    /// <summary>The percent the bar shows now (0 to 100); 0 while the track has no width.</summary>
    public int Percent
    {
        get
        {
            if (track == null || fill == null) return 0;
            var width = track.Rect.Width;
            return width > 0 ? (int)Math.Clamp(MathF.Round(fill.Rect.Width / width * 100f), 0f, 100f) : 0;
        }
    }

    /// <summary>For scenes built in code and for tests.</summary>
    public void Configure(RectTransform track, RectTransform fill, Text label)
    {
        this.track = track;
        this.fill = fill;
        this.label = label;
    }

    protected override void LateUpdate()
    {
        var p = Percent;
        if (p == shown || label == null) return;
        shown = p;
        label.Value = p.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
