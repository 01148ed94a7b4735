using System.Collections;
using Engine.Blueprints;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweens;
using Engine.UI;
using Game.Core.Constants;
using Game.Core.Models;
using Game.Core.Utils;

namespace Game.Core;

/// <summary>
/// The loading screen: its bar heads for nine tenths in two seconds while, after half a second, the scene the scene
/// model asks for loads in the background with its activation held; once that load is ready the bar completes in a
/// tenth of a second and the new scene replaces this one.
/// </summary>
public sealed class LoadingScene : Behaviour
{
    [SerializeField] private RectTransform? sliderBg;
    [SerializeField] private RectTransform? sliderFill;
    private float _sliderMaxWidth;

    /// <summary>The background load while it runs; none before it starts or when it could not start.</summary>
    public SceneLoadOperation? Operation { get; private set; }

    /// <summary>For scenes built in code and for tests.</summary>
    public void Configure(RectTransform background, RectTransform fill)
    {
        sliderBg = background;
        sliderFill = fill;
    }

    protected override void Start()
    {
        _sliderMaxWidth = sliderBg != null ? sliderBg.Rect.Width : 0;
        StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        SetSliderFill(_sliderMaxWidth * G.LoadingConst.FirstLoadMaxProgress, G.LoadingConst.FirstLoadDuration);
        yield return new WaitForSeconds(G.LoadingConst.FirstLoadWaitTime);

        var id = Quorravendel.Interface.GetModel<SceneModel>()!.CurrentSceneId;
        Operation = SceneManager.LoadSceneAsync(id);
        if (Operation is null)
        {
            // Nothing would ever replace this screen; say so rather than wait for good.
            Log.Error($"The loading screen stops: scene {id} is not in the build.");
            yield break;
        }
        Operation.AllowSceneActivation = false;
        while (!Operation.IsDone && Operation.Progress < G.LoadingConst.FirstLoadMaxProgress) yield return null;
        if (Operation.IsDone)
        {
            // Only a failed load is done while its activation is held (the loader has logged why).
            Log.Error($"The loading screen stops: scene {id} could not be loaded.");
            yield break;
        }

        GameUtil.FreeUpMemory();
        SetSliderFill(_sliderMaxWidth, G.LoadingConst.LastLoadDuration);
        yield return new WaitForSeconds(G.LoadingConst.LastLoadDuration);
        Operation.AllowSceneActivation = true;
    }

    /// <summary>Moves the fill's width from where it stands to <paramref name="endValue"/>, ending the previous move where it is.</summary>
    public void SetSliderFill(float endValue, float duration)
    {
        Tweening.Kill(G.LoadingConst.SliderTweenName);
        if (sliderFill == null) return;
        var fill = sliderFill;
        Tweening.To(() => fill.Rect.Width, w => fill.SetSizeWithCurrentAnchors(0, w), endValue, duration)
            .SetEase(Ease.Linear)
            .SetId(G.LoadingConst.SliderTweenName)
            .SetTarget(fill);
    }
}
