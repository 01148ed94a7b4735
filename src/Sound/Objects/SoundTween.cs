using Engine.Core;
using Sound.Utilities;

namespace Sound.Objects;

/// <summary>A small per-frame ramp of one value (pitch, filter cut-off), stepped in scaled frame time.</summary>
public sealed class SoundTween
{
    private CurveEase _ease = CurveEase.Linear;
    private float _start;
    private float _end;
    private float _duration;
    private float _distance;
    private float _time;
    private bool _canUpdate;
    private string _tweenName = string.Empty;
    private Action<float>? _updateCall;
    private Action? _completeCall;

    public SoundTween(float start, float end, float duration, CurveEase ease = CurveEase.Linear) => SetData(start, end, duration, ease);

    public string Name
    {
        get => _tweenName;
        set => _tweenName = value;
    }

    public bool IsRunning => _canUpdate;

    public void SetData(float start, float end, float duration, CurveEase ease = CurveEase.Linear)
    {
        Clear();
        _start = start;
        _end = end;
        _duration = duration;
        _ease = ease;
        _distance = end - start;
    }

    /// <summary>Starts the ramp; one of no length or distance writes its end at once and completes.</summary>
    public void Start(Action<float> update, Action? complete = null)
    {
        if (_distance == 0 || _duration == 0)
        {
            update(_end);
            complete?.Invoke();
            return;
        }
        _canUpdate = true;
        _updateCall = update;
        _completeCall = complete;
    }

    /// <summary>Writes the curve's value for the time so far; the first step writes the start, the last exactly the end.</summary>
    public void OnUpdate()
    {
        if (!_canUpdate) return;
        var value = _start + (RuntimeUtils.EvaluateIn(_ease, _time, _duration) * _distance);
        _updateCall?.Invoke(value);
        if (_time >= _duration) OnComplete();
        else _time += Host.Current.Time.DeltaTime;
    }

    public void OnComplete(bool killCompleteCall = false)
    {
        var complete = _completeCall;
        Clear();
        if (!killCompleteCall) complete?.Invoke();
    }

    public void Clear()
    {
        _canUpdate = false;
        _time = 0;
        _updateCall = null;
        _completeCall = null;
    }

    public float GetEndValue() => _end;
}

/// <summary>Tells an audio object that its engine object is being destroyed with the scene object it was attached to.</summary>
public sealed class OnDestroyTrigger : Behaviour
{
    public Action? mOnDestroyCallBack;

    public void AddCallBack(Action callback) => mOnDestroyCallBack = callback;

    protected override void OnDestroy() => mOnDestroyCallBack?.Invoke();
}

/// <summary>Two component helpers.</summary>
public static class EntityExtension
{
    /// <summary>A new component of <typeparamref name="T"/>; none when the entity already has one.</summary>
    public static T? AddComponent<T>(Entity entity) where T : Component =>
        entity.GetComponent<T>() is not null ? null : entity.AddComponent<T>();

    /// <summary>Destroys the entity's component of <typeparamref name="T"/> when it has one.</summary>
    public static void RemoveComponent<T>(Entity entity) where T : Component
    {
        var c = entity.GetComponent<T>();
        if (c is not null) EngineObject.Destroy(c);
    }
}
