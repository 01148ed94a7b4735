using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Foundation.Architecture;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Base of every panel that <see cref="UISystem"/> opens: the panel's layer, stacking and effects as its blueprint sets
/// them, the data it was opened with, and its open and exit animations. Rules for subclasses:
/// - Override <see cref="OnInit"/> to read the data, bind buttons and register listeners; call the base first, and tie
///   every registration to the panel's entity (<c>UnRegisterWhenEntityDestroyed</c>).
/// - Never open, hide or destroy the panel yourself: close it with <see cref="CloseSelf"/> or <see cref="CloseSelfWithCallBack"/>.
/// - <see cref="OnInit"/> may run again on an open panel (a caller handing it new data); make it safe to repeat.
/// </summary>
public class BasePanel : Behaviour, IController
{
    /// <summary>Seconds of every motion; the open or close callback runs when it ends.</summary>
    public const float AnimDuration = 0.3f;

    public const float FadeDuration = 0.25f;

    /// <summary>Units the move animations travel along the node's y.</summary>
    public const float MoveDistance = 300f;

#pragma warning disable CA1051 // Blueprint settings, stored and named as the blueprints name them.
    public UILayer panelLayer = UILayer.Normal;

    /// <summary>The node the animations move, scale and fade; none means no animation.</summary>
    public RectTransform? animNote;

    public UIAnimType openAnimType;
    public UIAnimType exitAnimType;
    public bool showOpenEffect;
    public bool showExitEffect;
    public bool showFadeEffect;
    public bool isStack;

    /// <summary>The order of the panel's canvas, given by <see cref="UISystem"/>.</summary>
    [NonSerialized]
    public int sortingLayer;

    /// <summary>The data the panel was opened with.</summary>
    [NonSerialized]
    public object? PanelData;
#pragma warning restore CA1051

    private bool restTaken;
    private Vector2 restPosition;
    private float restAlpha = 1f;

    public virtual IArchitecture GetArchitecture() => Quorravendel.Interface;

    public virtual void OnInit(object? data)
    {
        TakeRestingState();
        PanelData = data;
        ConvertData(data);
    }

    public virtual void ConvertData(object? data)
    {
    }

    public virtual void OnOpen(Action? openCallBack)
    {
        if (showOpenEffect) OnPlayOpenEffect(openCallBack);
        else openCallBack?.Invoke();
    }

    public virtual void OnClose(Action? closeCallBack)
    {
        if (showExitEffect) OnPlayExitEffect(closeCallBack);
        else closeCallBack?.Invoke();
    }

    public virtual void CloseSelf() => CloseSelfWithCallBack(null);

    public virtual void CloseSelfWithCallBack(Action? callback) => this.GetSystem<UISystem>().ClosePanel(this, callback);

    public virtual void OnPlayOpenEffect(Action? finishCallback)
    {
        if (openAnimType == UIAnimType.None || animNote == null)
        {
            finishCallback?.Invoke();
            return;
        }
        // A stacked panel shown again starts from where it rests, not from where its exit left it.
        RestoreRestingState();
        PlayAnim(openAnimType, finishCallback);
    }

    public virtual void OnPlayExitEffect(Action? finishCallback)
    {
        if (exitAnimType == UIAnimType.None || animNote == null)
        {
            finishCallback?.Invoke();
            return;
        }
        PlayAnim(exitAnimType, finishCallback);
    }

    /// <summary>
    /// One motion of the animated node, with the callback at its end, and on request a fade: in when the kind is the
    /// panel's open animation, out otherwise. A kind without a motion runs the callback at once.
    /// </summary>
    public void PlayAnim(UIAnimType animType, Action? finishCallback)
    {
        var node = animNote;
        if (node == null)
        {
            finishCallback?.Invoke();
            return;
        }
        Tween? motion = null;
        switch (animType)
        {
            case UIAnimType.ScaleZeroToOne:
                node.LocalScale = Vector3.Zero;
                motion = node.TweenScale(1f, AnimDuration).SetEase(Ease.OutBack);
                break;
            case UIAnimType.ScaleOneToZero:
                node.LocalScale = Vector3.One;
                motion = node.TweenScale(0f, AnimDuration);
                break;
            case UIAnimType.MoveBottomToTop:
                motion = node.TweenAnchorPosY(-MoveDistance, AnimDuration).From(relative: true);
                break;
            case UIAnimType.MoveTopToBottom:
                motion = node.TweenAnchorPosY(-MoveDistance, AnimDuration).SetRelative();
                break;
        }
        if (motion is null) finishCallback?.Invoke();
        else if (finishCallback is not null) motion.OnComplete(finishCallback);

        if (!showFadeEffect) return;
        var group = node.Entity.GetOrAddComponent<CanvasGroup>();
        var fade = group.TweenFade(0f, FadeDuration);
        if (animType == openAnimType) fade.From();
    }

    private void TakeRestingState()
    {
        if (restTaken || animNote == null) return;
        restTaken = true;
        restPosition = animNote.AnchoredPosition;
        restAlpha = animNote.Entity.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
    }

    private void RestoreRestingState()
    {
        if (!restTaken || animNote == null) return;
        Tweening.Kill(animNote);
        animNote.AnchoredPosition = restPosition;
        if (animNote.Entity.GetComponent<CanvasGroup>() is { } group)
        {
            Tweening.Kill(group);
            group.Alpha = restAlpha;
        }
    }
}
