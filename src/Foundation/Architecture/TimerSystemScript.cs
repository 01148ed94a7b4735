using Engine.Core;

namespace Foundation.Architecture;

public sealed partial class TimerSystem
{
    /// <summary>The persistent component that drives the timer each frame and relays destroy and pause.</summary>
    public sealed class TimerSystemScript : Behaviour
    {
        internal Action? onUpdate;
        internal Action? onDestroy;
        internal Action<bool>? onApplicationPause;
        internal int awakeAtFrameCount;
        internal double lastTime;

        /// <summary>More than <see cref="BusyBudget"/> seconds have passed since this component's step of the frame began.</summary>
        public bool IsBusy => Host.Current.Time.RealtimeSinceStartup - lastTime > BusyBudget;

        protected override void Awake()
        {
            awakeAtFrameCount = Host.Current.Time.FrameCount;
            lastTime = Host.Current.Time.RealtimeSinceStartup;
            Entity.MarkPersistent();
        }

        protected override void Update()
        {
            // The budget is the timer's own share of the frame: a costly behaviour updated earlier must not starve it.
            lastTime = Host.Current.Time.RealtimeSinceStartup;
            onUpdate?.Invoke();
        }

        protected override void OnDestroy() => onDestroy?.Invoke();

        protected override void OnApplicationPause(bool paused)
        {
            if (Host.Current.Time.FrameCount != awakeAtFrameCount) onApplicationPause?.Invoke(paused);
        }
    }
}
