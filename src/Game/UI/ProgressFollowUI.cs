using Assets.DynamicTextures;
using Engine.Core;
using Engine.UI;
using Game.Core.Events;
using Game.Core.Utils;

namespace Game.UI;

/// <summary>A bar over an object that fills as a state's time runs; the state that asked for it takes it away.</summary>
public sealed class ProgressFollowUI : BaseFollowUI
{
#pragma warning disable CA1051 // Blueprint references, named as the blueprint names them.
    public DynamicTextureHolder? progress;
    public DynamicTextureHolder? icon;
#pragma warning restore CA1051

    private CreatProgressFollowUIData? _mData;
    private Image? _progress;
    private float _sumTime;
    private Transform? _obj;

    /// <summary>How much of the bar is filled, 0 to 1.</summary>
    public float Fill => _progress?.FillAmount ?? 0f;

    public override void InitData(object? data)
    {
        base.InitData(data);
        _mData = data as CreatProgressFollowUIData;
        FollowOffset = _mData?.Offset ?? default;
        FollowObject = _obj = _mData?.Obj;
        _sumTime = _mData?.SumTime ?? 0f;
        if (icon != null)
        {
            var name = _mData?.IconName;
            var show = !string.IsNullOrEmpty(name);
            if (show) GameUtil.SetSprite(icon, UIFollowPanel.AtlasName, name!);
            icon.Entity.SetActive(show);
        }
        if (progress != null)
        {
            if (!string.IsNullOrEmpty(_mData?.ProgressFollowName)) GameUtil.SetSprite(progress, UIFollowPanel.AtlasName, _mData.ProgressFollowName);
            _progress = progress.GetComponent<Image>();
        }
    }

    public override void RefreshUI()
    {
        if (_progress == null) return;
        var total = _mData?.SumTime ?? 0f;
        // A state without a length is done at once; the bar never runs past full.
        _progress.FillAmount = total > 0 ? Math.Clamp(1f - _sumTime / total, 0f, 1f) : 1f;
    }

    protected override void LateUpdate()
    {
        if (!IsInit) return;
        if (FollowStep()) _sumTime -= Host.Current.Time.DeltaTime;
    }

    // Its object is gone and no state will end the bar: it hands itself back to the pool.
    protected override void OnTargetLost()
    {
        GetArchitecture().SendEvent(new RecycleProgressFollowUIData { Obj = _obj });
        if (IsInit) Recycle();
    }
}
