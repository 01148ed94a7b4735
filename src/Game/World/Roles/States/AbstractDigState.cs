using System.Numerics;
using Engine.Core;
using Foundation.Architecture;
using Game.Core.Config;
using Game.UI;

namespace Game.World.Roles.States;

/// <summary>
/// The boss digging for the time its table row gives, shovel in hand, under a progress bar, while the heap it digs at
/// sinks.
/// Rules for subclasses:
/// - Pass the row's key to the constructor; the time is read once, when the state is made.
/// - Name the heap in <see cref="Heap"/>; it sinks each frame while it shows.
/// - Show the bar with <see cref="ShowProgress"/> where the dig really starts, and end every exit with <see cref="EndDig"/>.
/// </summary>
public abstract class AbstractDigState : AbstractDoingState
{
    public const string ShovelPath = "Entities/Scene1/Product/Shovel";
    public const string ProgressSprite = "sy_jdt03";
    public static readonly Vector3 ProgressOffset = new(0, 3, 0);

    private readonly float _digTime;

    protected AbstractDigState(string timeKey) => _digTime = GlobalTemplateData.Instance?.Tem(timeKey)?.g_num ?? 0f;

    /// <summary>Seconds the dig lasts.</summary>
    public float DigTime => _digTime;

    public override void CalculateAniTime(AbstractFsmRole role) => role.SetStateDurationTime(_digTime);

    public override void OnStayState(AbstractFsmRole role)
    {
        base.OnStayState(role);
        if (Heap(role) is { ActiveInHierarchy: true } heap) BossJob.Sink(heap);
    }

    /// <summary>The barrier or sand heap of the job; none when the job has none.</summary>
    protected abstract Entity? Heap(AbstractFsmRole role);

    public override void SetDoingAnime(AbstractFsmRole role)
    {
        role.CreatProduct(ShovelPath);
        role.PlayAnim(RoleAnimName.Dig, 1);
    }

    protected void ShowProgress(AbstractFsmRole role) => GetArchitecture().SendEvent(new CreatProgressFollowUIData
    {
        Obj = role.Transform,
        Offset = ProgressOffset,
        SumTime = _digTime,
        ProgressFollowName = ProgressSprite,
    });

    /// <summary>The bar goes (also when none was shown) and the shovel is dropped.</summary>
    protected void EndDig(AbstractFsmRole role)
    {
        GetArchitecture().SendEvent(new RecycleProgressFollowUIData { Obj = role.Transform });
        role.DestroyProduct();
    }
}
