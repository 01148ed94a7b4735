using Assets.Manifest;
using Engine.Core;
using Engine.Routines;
using Foundation.Settings;

namespace Assets.Request;

/// <summary>
/// A download job of the process-wide queue: queued by <see cref="DownloadAsync(RequestInfo, Action{BaseDownloader})"/>,
/// started when one of <see cref="MaxDownloads"/> slots is free, finished by <see cref="UpdateAll"/> (once per frame,
/// from the bundle manager) and awaited by yielding it from a routine.
/// Rules for subclasses: start work in <see cref="Start"/> only from <see cref="RequestStatus.Wait"/>; end a job
/// through <see cref="TryFinish"/>, which writes the error before the final status and never overrides a cancel.
/// </summary>
public abstract class BaseDownloader : IWait
{
    public static int MaxDownloads = 4;

    /// <summary>
    /// Longest wait for the answer or for the next bytes of its body; a server that sends nothing for this long fails
    /// the job, so stalled servers cannot hold the slots for ever.
    /// </summary>
    public static TimeSpan StallTimeout = DefaultStallTimeout;

    public static readonly TimeSpan DefaultStallTimeout = TimeSpan.FromSeconds(30);
    public static readonly List<BaseDownloader> Prepared = [];
    public static readonly List<BaseDownloader> Progressing = [];
    public static readonly Dictionary<string, BaseDownloader> Cache = new(StringComparer.Ordinal);

    private static float lastSampleTime;
    private static long lastTotalDownloadedBytes;

    private readonly object gate = new();
    private int statusValue;
    private long downloaded;
    private string? errorText;

    static BaseDownloader() => Host.RegisterProcessReset(() =>
    {
        ClearAllDownloads();
        StallTimeout = DefaultStallTimeout;
    });

    /// <summary>Called once per pump with the job while it runs (progress reports).</summary>
    public Action<BaseDownloader>? updated;

    /// <summary>Completion callbacks, combined; called once when the pump ends the job.</summary>
    public Action<BaseDownloader>? completed { get; set; }

    public RequestInfo info = new();

    public RequestStatus status
    {
        get => (RequestStatus)Volatile.Read(ref statusValue);
        set => Volatile.Write(ref statusValue, (int)value);
    }

    public string? error
    {
        get => Volatile.Read(ref errorText);
        protected set => Volatile.Write(ref errorText, value);
    }

    /// <summary>Bytes of the file so far (a resumed file counts from the resume offset).</summary>
    public long downloadedBytes
    {
        get => Interlocked.Read(ref downloaded);
        protected set => Interlocked.Exchange(ref downloaded, value);
    }

    /// <summary>Bytes gained between the last two samples of the pump (once per second).</summary>
    public static long TotalBandwidth { get; private set; }

    public static long TotalDownloadedBytes => Cache.Values.Sum(j => j.downloadedBytes);

    public bool isDone => status is RequestStatus.Success or RequestStatus.Failed;

    /// <summary>Downloaded bytes over the record's size; 0 while the size is unknown.</summary>
    public float progress
    {
        get
        {
            var size = info.assetBundleInfo?.size ?? 0;
            return size > 0 ? (float)((double)downloadedBytes / size) : 0f;
        }
    }

    public virtual bool KeepWaiting => !isDone;

    /// <summary>
    /// Queues a job for the url, or returns the one already known for it (its callbacks combined); a known job that
    /// failed is replaced by a new attempt.
    /// </summary>
    public static BaseDownloader DownloadAsync(RequestInfo info, Action<BaseDownloader>? completed)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (Cache.TryGetValue(info.url, out var job) && job.status != RequestStatus.Failed)
        {
            Logger.LogWarning("HttpWebRequestDownloader url {0} already exist.", info.url);
        }
        else
        {
            var from = SettingReader.AssetObject?.ResLoadFrom ?? SettingAsset.WebResLoadFrom.LocalServer;
            job = from == SettingAsset.WebResLoadFrom.LocalStreamingAssets ? new EngineWebRequestDownloader() : new HttpWebRequestDownloader();
            job.info = info;
            Prepared.Add(job);
            Cache[info.url] = job;
        }
        if (completed is not null) job.completed += completed;
        return job;
    }

    public static BaseDownloader DownloadAsync(string url, string savePath, Action<BaseDownloader>? completed, AssetBundleInfo assetBundleInfo) =>
        DownloadAsync(new RequestInfo { url = url, savePath = savePath, assetBundleInfo = assetBundleInfo }, completed);

    /// <summary>The per-frame pump: starts jobs while slots are free, reports progress, ends finished jobs.</summary>
    public static void UpdateAll()
    {
        while (Prepared.Count > 0 && Progressing.Count < MaxDownloads)
        {
            var next = Prepared[0];
            Prepared.RemoveAt(0);
            Progressing.Add(next);
            next.Start();
        }
        var now = Host.HasCurrent ? (float)Host.Current.Time.RealtimeSinceStartup : 0f;
        if (Progressing.Count == 0)
        {
            if (Cache.Count > 0)
            {
                Cache.Clear();
                lastTotalDownloadedBytes = 0;
                lastSampleTime = now;
            }
            return;
        }
        for (var i = 0; i < Progressing.Count;)
        {
            var job = Progressing[i];
            if (job.updated is { } report)
            {
                job.UpdateProgress();
                report(job);
            }
            var s = job.status;
            if (s is RequestStatus.Success or RequestStatus.Failed)
            {
                if (s == RequestStatus.Success) Logger.Log("Success to download {0}", job.info.url);
                else Logger.LogError("Unable to download {0} with error {1}", job.info.url, job.error);
                Progressing.RemoveAt(i);
                job.Complete();
                continue;
            }
            i++;
        }
        if (now - lastSampleTime >= 1f)
        {
            var total = TotalDownloadedBytes;
            TotalBandwidth = total - lastTotalDownloadedBytes;
            lastTotalDownloadedBytes = total;
            lastSampleTime = now;
        }
    }

    /// <summary>Cancels every running job and forgets every job.</summary>
    public static void ClearAllDownloads()
    {
        foreach (var job in Progressing.ToArray()) job.Cancel();
        Prepared.Clear();
        Progressing.Clear();
        Cache.Clear();
        lastSampleTime = 0;
        lastTotalDownloadedBytes = 0;
        TotalBandwidth = 0;
    }

    /// <summary>Ends the job as failed with "User Cancel.".</summary>
    public virtual void Cancel()
    {
        lock (gate)
        {
            if (isDone) return;
            error = "User Cancel.";
            status = RequestStatus.Failed;
        }
    }

    /// <summary>Calls the completion callbacks once.</summary>
    public virtual void Complete()
    {
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }

    public virtual void Start()
    {
    }

    public virtual void UpdateProgress()
    {
    }

    public virtual void Pause()
    {
    }

    public virtual void UnPause()
    {
    }

    public virtual void Retry()
    {
    }

    /// <summary>
    /// Moves a running job to its final status (the error first); false when it had already ended or was paused.
    /// <paramref name="cleanUp"/> (the removal of a file of no use) runs before the status changes: whoever sees the job
    /// done, and starts it again at once, must find the files as the job leaves them, not lose a new one to it.
    /// </summary>
    protected bool TryFinish(RequestStatus final, string? failure = null, Action? cleanUp = null)
    {
        lock (gate)
        {
            if (status != RequestStatus.Progressing) return false;
            cleanUp?.Invoke();
            if (failure is not null) error = failure;
            status = final;
            return true;
        }
    }

    /// <summary>Fails the job from any unfinished state (a start that cannot begin).</summary>
    protected void Fail(string failure)
    {
        lock (gate)
        {
            if (isDone) return;
            error = failure;
            status = RequestStatus.Failed;
        }
    }
}
