using System.Numerics;
using Assets.DynamicTextures;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Game.Core.Events;
using Game.Core.Utils;
using Game.World.Roles;

namespace Game.UI;

/// <summary>
/// A state bubble over a role: it pops in, shows the role's current bubble icon every frame and, when its time is up,
/// asks its panel to take it back.
/// </summary>
public sealed class RoleStateFollowUI : BaseFollowUI
{
    public const float PopSeconds = 0.35f;

#pragma warning disable CA1051 // Blueprint references, named as the blueprint names them.
    public DynamicTextureHolder? face;
    public Image? bg;
#pragma warning restore CA1051

    private CreatRoleStateFollowUIData? _mData;
    private float _sumTime;
    private int _uid;
    private string? shownIcon;

    /// <summary>The uid of the role the bubble belongs to.</summary>
    public int Uid => _uid;

    public override void InitData(object? data)
    {
        base.InitData(data);
        _mData = data as CreatRoleStateFollowUIData;
        var role = _mData?.Role;
        FollowOffset = _mData?.Offset ?? Vector3.Zero;
        FollowObject = role == null ? null : role.Transform;
        _uid = role == null ? 0 : role.GetUid();
        Transform.SetAsLastSibling();
        _sumTime = _mData?.SumTime ?? 0f;
        if (bg != null)
        {
            if (_mData?.Type == FollowUIType.None) bg.Alpha = 1f;
            else if (_mData?.Type == FollowUIType.OnlyIcon) bg.Alpha = 0f;
        }
        shownIcon = null;
    }

    public override void OnPlayOpenEffect()
    {
        if (animNote == null) return;
        Tweening.Kill(animNote);
        SetOpenScale(0f);
        Tweening.Float(0f, 1f, PopSeconds, SetOpenScale).SetEase(Ease.OutBack).SetTarget(animNote);
    }

    public override void RefreshUI()
    {
        var icon = _mData?.Role == null ? null : _mData.Role.FsmData.FollowIcon;
        if (face == null || string.IsNullOrEmpty(icon) || icon == shownIcon) return;
        shownIcon = icon;
        GameUtil.SetSprite(face, UIFollowPanel.AtlasName, icon);
    }

    protected override void LateUpdate()
    {
        if (!IsInit) return;
        if (!FollowStep()) return;
        _sumTime -= Host.Current.Time.DeltaTime;
        if (_sumTime <= 0) SendRecycle();
    }

    // Its role is gone: the bubble hands itself back like one whose time is up, so it returns to the pool.
    protected override void OnTargetLost()
    {
        SendRecycle();
        if (IsInit) Recycle();
    }

    private void SendRecycle() => GetArchitecture().SendEvent(new RecycleRoleStateFollowData { Uid = _uid });
}
