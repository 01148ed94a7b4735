using System.Globalization;
using System.Numerics;
using Engine.Blueprints;
using Engine.Core;
using Engine.Mathematics;
using Engine.Tweens;
using Engine.UI;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Events;

namespace Game.UI;

/// <summary>
/// The overlay that flies rewards to the top bar: copies of a currency or experience icon burst out of a point and fly
/// to the matching counter, and each pay-out of the contracts floats "+amount" by the money counter. Its icons lie
/// exactly over the top bar's and are the templates of the copies.
/// </summary>
public sealed class UIFlyEffectPanel : BasePanel
{
    /// <summary>A spread shorter than this is stretched to it, so copies never start on one spot.</summary>
    public const float MinimumSpread = 0.25f;

    /// <summary>Spread of the experience copy and of currency copies, in interface world units.</summary>
    public const float ExpSpread = 0.1f;
    public const float CurrencySpread = 1.2f;

    public const float ExpRemoveAfter = 3f;
    public const float EarningDrop = -45f;

#pragma warning disable CA1051 // Blueprint references and the current request, named as the blueprint names them.
    public Image? money;
    public Image? gem;
    public Image? electricity;
    public Image? exp_;
    public Text? earning;
    public Vector3 endLocalPos;
    public Image? flyItem;
    public Vector3 originMoneyPos;
#pragma warning restore CA1051

    // Where the earnings group rests in its parent. A desktop window can be resized, which moves the whole canvas, so
    // the start point is kept in the group's own parent rather than in the interface world.
    private Vector3 originMoneyLocal;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        if (earning != null && earning.Transform.Parent is { } group)
        {
            originMoneyLocal = group.LocalPosition;
            originMoneyPos = group.Position;
        }
        this.RegisterEvent<ShowFlyEffectEvent>(ShowEffect).UnRegisterWhenEntityDestroyed(this);
        this.RegisterEvent<ShowFlyEarningEvent>(ShowEarningEffect).UnRegisterWhenEntityDestroyed(this);
    }

    /// <summary>The target icon and its position for a kind; other kinds keep the previous request's.</summary>
    public (Vector3 End, Image? Icon) SetEndPos(CurrencyType type)
    {
        var icon = type switch
        {
            CurrencyType.Exp => exp_,
            CurrencyType.Gem => gem,
            CurrencyType.Money => money,
            _ => null,
        };
        if (icon != null)
        {
            flyItem = icon;
            endLocalPos = icon.Transform.Position;
        }
        return (endLocalPos, flyItem);
    }

    public void ShowEffect(ShowFlyEffectEvent e)
    {
        var (end, icon) = SetEndPos(e.CurrencyType);
        // A kind without an icon of its own, before any other request, has nothing to fly.
        if (icon == null) return;
        var fromCentre = e.Trans == null;
        var start = fromCentre ? Transform.Position : e.Trans!.Position;
        if (e.CurrencyType == CurrencyType.Exp) FlyExp(start, end, icon);
        else FlyEffect2D(start, e.Count, end, icon, fromCentre);
    }

    /// <summary>One copy shows what the experience icon carries, bursts a little out and flies up; it goes 3 s after arriving.</summary>
    public void FlyExp(Vector3 start, Vector3 end, Image icon)
    {
        var copy = Copy(icon);
        copy.GetComponent<Image>()!.Enabled = false;
        copy.Transform.Position = start;
        var burst = start + Spread(ExpSpread);
        var timer = this.GetSystem<TimerSystem>();
        Tweening.Sequence().SetTarget(copy.Transform)
            .Append(copy.Transform.TweenMove(burst, 0.4f).SetEase(Ease.OutCubic))
            .Append(copy.Transform.TweenMove(end, 0.5f).SetEase(Ease.InOutSine))
            .OnComplete(() => timer.AddDelayTask(ExpRemoveAfter, () => EngineObject.Destroy(copy), busyRun: false));
    }

    /// <summary>Copy k starts 0.01 + 0.04k s on: it fades in, bursts out and flies to the icon, where it goes.</summary>
    public void FlyEffect2D(Vector3 start, int count, Vector3 end, Image icon, bool fromCentre)
    {
        var timer = this.GetSystem<TimerSystem>();
        for (var k = 0; k < count; k++)
            timer.AddDelayTask(0.01f + 0.04f * k, () => FlyOne(start, end, icon, fromCentre), busyRun: false);
    }

    /// <summary>"+amount" by the money counter, sinking a little while it fades in; a new pay-out starts it over.</summary>
    public void ShowEarningEffect(ShowFlyEarningEvent e)
    {
        if (earning == null || earning.Transform.Parent is not { } group) return;
        earning.Value = "+" + e.earningCount.ToString(CultureInfo.InvariantCulture);
        group.Entity.SetActive(true);
        Tweening.Kill(group);
        group.LocalPosition = originMoneyLocal;
        originMoneyPos = group.Position;
        Tweening.Kill(earning);
        earning.Color = Color.White;
        group.TweenLocalMoveY(EarningDrop, 2f).SetRelative().SetEase(Ease.OutQuint).OnComplete(() => group.Entity.SetActive(false));
        earning.TweenFade(0f, 0.5f).From();
    }

    /// <summary>A random offset inside a circle of the given radius, never shorter than a quarter of it (zero stays zero).</summary>
    public static Vector3 Spread(float radius)
    {
        var v = StretchShort(EngineRandom.InsideUnitCircle);
        return new Vector3(v * radius, 0f);
    }

    /// <summary>A point of the unit circle stretched to at least <see cref="MinimumSpread"/>; the origin stays where it is.</summary>
    public static Vector2 StretchShort(Vector2 v)
    {
        var length = v.Length();
        return length is > 0f and < MinimumSpread ? v / length * MinimumSpread : v;
    }

    private void FlyOne(Vector3 start, Vector3 end, Image icon, bool fromCentre)
    {
        if (this == null || icon == null) return;
        if (fromCentre) start = Transform.Position;
        var copy = Copy(icon);
        copy.Transform.Position = start;
        copy.GetComponent<Image>()!.TweenFade(1f, 0.1f);
        var burst = start + Spread(CurrencySpread);
        Tweening.Sequence().SetTarget(copy.Transform)
            .Append(copy.Transform.TweenMove(burst, 0.3f).SetEase(Ease.OutCubic))
            .Append(copy.Transform.TweenMove(end, 0.35f).SetEase(Ease.InOutSine))
            .OnComplete(() => EngineObject.Destroy(copy));
    }

    private static Entity Copy(Image icon)
    {
        var copy = Instantiator.Instantiate(icon.Entity, icon.Transform.Parent);
        copy.SetActive(true);
        return copy;
    }
}
