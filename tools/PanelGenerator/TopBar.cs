using System.Numerics;
using Engine.UI;
using Game.UI;
using static PanelGenerator.Style;

namespace PanelGenerator;

/// <summary>
/// Where the top bar's pieces sit, shared by the main panel and the flying-rewards panel so that the flying icons land
/// exactly on the counters. The bar runs along the top of the safe area: the level badge at the left, the three
/// balances at the right, the clock and the earnings in a second row by the badge.
/// </summary>
internal static class TopBar
{
    public const float Height = 240;
    public const float Margin = 24;

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);

    public static readonly (Vector2 Pos, Vector2 Size) Level = (V(Margin, -Margin), V(170, 170));
    public static readonly (Vector2 Pos, Vector2 Size) Money = (V(-562, -36), V(290, 80));
    public static readonly (Vector2 Pos, Vector2 Size) Gem = (V(-308, -36), V(230, 80));
    public static readonly (Vector2 Pos, Vector2 Size) Power = (V(-Margin, -36), V(260, 80));
    public static readonly (Vector2 Pos, Vector2 Size) Clock = (V(228, -140), V(240, 76));
    public static readonly (Vector2 Pos, Vector2 Size) Earning = (V(492, -140), V(330, 76));

    /// <summary>Size of a balance's icon, centred on its pill's left end.</summary>
    public static readonly Vector2 IconSize = V(96, 96);

    /// <summary>The full-screen root's child that keeps the bar below the safe area's top.</summary>
    public static Node SafeArea(Node root)
    {
        var safe = root.Child("SafeArea").Stretch();
        safe.With(nameof(RectFit), new Fields { [nameof(RectFit.AutoInit)] = true });
        return safe;
    }

    /// <summary>The bar itself: the top strip of the safe area.</summary>
    public static Node Bar(Node safe) => safe.Child("TopBar").At(V(0.5f, 1), V(0.5f, 1), Vector2.Zero, V(0, Height)).Stretched();

    public static Node LeftSlot(Node bar, string name, (Vector2 Pos, Vector2 Size) slot) =>
        bar.Child(name).At(TopLeft, TopLeft, slot.Pos, slot.Size);

    public static Node RightSlot(Node bar, string name, (Vector2 Pos, Vector2 Size) slot) =>
        bar.Child(name).At(TopRight, TopRight, slot.Pos, slot.Size);

    /// <summary>A balance's icon: centred on the left end of its pill.</summary>
    public static Node PillIcon(Node pill, string name) => pill.Child(name).At(V(0, 0.5f), V(0.5f), Vector2.Zero, IconSize);

    /// <summary>Stretches a top-anchored strip across the whole width.</summary>
    private static Node Stretched(this Node n)
    {
        n.AnchorMin = V(0, 1);
        n.AnchorMax = V(1, 1);
        return n;
    }
}
