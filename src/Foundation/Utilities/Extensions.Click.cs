using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Tweens;
using Foundation.UI;

namespace Foundation.Utilities;

public static partial class Extensions
{
    /// <summary>The id of the press and release tweens every button shares.</summary>
    public const string CommonButtonTweenId = "common_button_rotate";

    /// <summary>
    /// A pressed look and a click that waits for the release tween: on press the element shrinks to 0.8 (when
    /// <paramref name="doScale"/>), on release it grows back to 1 after 0.1 s, and when that tween ends the click runs,
    /// unless another button's press or release tween is still playing then.
    /// </summary>
    public static void OnUpClick(this Entity go, Action<Entity, PointerEventData> onClick, bool doScale)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        EventTriggerListener.Get(go).SetCommonClick(
            (entity, _) =>
            {
                if (doScale) entity.Transform.TweenScale(new Vector3(0.8f), 0.1f).SetEase(Ease.InBack).SetId(CommonButtonTweenId);
            },
            (entity, data) =>
            {
                entity.Transform.TweenScale(Vector3.One, 0.1f).SetEase(Ease.OutBack).SetDelay(0.1f).SetId(CommonButtonTweenId)
                    .OnComplete(() =>
                    {
                        if (!Tweening.IsTweening(CommonButtonTweenId)) onClick(entity, data);
                    });
            });
    }
}
