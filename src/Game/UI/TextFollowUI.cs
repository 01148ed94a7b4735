/*
 * Takes target, offset and duration from the record in InitData, draws its number in RefreshUI,
 * then follows the target in LateUpdate and sends RecycleTextFollowUIData when the time has run
 * out.
 */
using Engine.Core;
using Engine.UI;
using Game.Core.Events;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>A floating "+number" over an object, drawn with the number sprites; nothing in the game makes one.</summary>
public sealed class TextFollowUI : BaseFollowUI
{
#pragma warning disable CA1051 // A blueprint reference, named as a blueprint would name it.
    public Text? canvasText;
#pragma warning restore CA1051

    private CreatTextFollowUIData? _mData;
    private float _sumTime;

    public override void InitData(object? data)
    {
        base.InitData(data);
        // Data of another type gives null, leaving no target and zero time.
        _mData = data as CreatTextFollowUIData;
        FollowObject = _mData?.Obj;
        FollowOffset = _mData?.Offset ?? default;
        _sumTime = _mData?.SumTime ?? 0f;
    }

    public override void RefreshUI()
    {
        // The invariant culture keeps the decimal separator a point, so 2.5 becomes "+2.5" under
        // any locale.
        if (canvasText != null && _mData is not null)
            canvasText.Value = GameUtil.NumToSprite("+" + _mData.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void LateUpdate()
    {
        if (!IsInit || !FollowStep()) return;
        // Time runs only in frames where FollowStep returned true.
        _sumTime -= Host.Current.Time.DeltaTime;
        if (_sumTime <= 0) GetArchitecture().SendEvent(new RecycleTextFollowUIData { Obj = _mData?.Obj });
    }
}
