using Assets.Request;
using Engine.Core;

namespace Assets;

/// <summary>The manager's frame stamp: a per-frame time budget for the library's routines, and the download pump.</summary>
public sealed class Updater
{
    /// <summary>The longest part of a frame the library's routines may use before they wait for the next.</summary>
    public const float FrameBudgetSeconds = 0.016f;

    public float RealTimeAtFrameStartSinceStartup;

    /// <summary>More than <see cref="FrameBudgetSeconds"/> of real time passed since this frame's stamp.</summary>
    public bool Busy => (float)Host.Current.Time.RealtimeSinceStartup - RealTimeAtFrameStartSinceStartup > FrameBudgetSeconds;

    /// <summary>Stamps the frame, then pumps the download queue.</summary>
    public void Update()
    {
        RealTimeAtFrameStartSinceStartup = (float)Host.Current.Time.RealtimeSinceStartup;
        BaseDownloader.UpdateAll();
    }
}
