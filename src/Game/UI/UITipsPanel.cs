using System.Numerics;
using Engine.Tweens;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// A short message that floats up and closes itself. While one shows, a further open returns it unchanged, so a second
/// message within its half second is not shown.
/// </summary>
public sealed class UITipsPanel : BasePanel
{
    public const float Rise = 200f;
    public const float Seconds = 0.5f;

#pragma warning disable CA1051 // Blueprint references, named as the blueprint names them.
    public RectTransform? MoveRoot;
    public Text? ContentText;
    public Vector2 BasePos;
#pragma warning restore CA1051

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        if (ContentText != null) ContentText.Value = data as string ?? data?.ToString() ?? string.Empty;
        if (MoveRoot == null)
        {
            CloseSelf();
            return;
        }
        BasePos = MoveRoot.AnchoredPosition;
        Tweening.Kill(MoveRoot);
        MoveRoot.AnchoredPosition = BasePos;
        MoveRoot.TweenAnchorPosY(BasePos.Y + Rise, Seconds).OnComplete(CloseSelf);
    }
}
