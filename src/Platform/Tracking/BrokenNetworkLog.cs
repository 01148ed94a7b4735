using System.Text;
using Engine.App;
using Engine.Core;
using Engine.Storage;

namespace Platform.Tracking;

/// <summary>
/// The offline queue: batches that did not get through wait here, oldest first, in the file "QSBrokenNetworkLog.txt"
/// of the persistent data folder (UTF-8 with a byte-order mark, entries joined by "#QSJsonSplit#", at most 3000 with
/// the oldest dropped), and go out again, in order and one at a time, while the network is reachable. A batch that
/// fails again goes back to the head of the queue and the queue waits a while, longer after each failure, so a
/// service that is down is not asked in every frame. The file is written atomically, at most once a second while
/// the count changes, and on pause, quit and destroy.
/// </summary>
public sealed class BrokenNetworkLog : Behaviour
{
    public const string _SAVE_FILE_NAME = "QSBrokenNetworkLog.txt";
    public const string _SPLIT_MARK = "#QSJsonSplit#";
    public const int _SAVE_MAX_COUNT = 3000;

    /// <summary>The longest wait between two failed resends, in seconds.</summary>
    public const float MaxRetryWait = 64f;

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static BrokenNetworkLog? _instance;

    private readonly List<string> cacheJsonList = [];
    private int preCacheCount;
    private float noNetworkSaveTimer;
    private Action<string, Action<PostOutcome>>? _resend;
    private Func<bool>? _isQSReady;
    private Func<string, string>[] _replaces = [];
    // The batch handed to the resend hook and not yet settled; it stays in the file until it is.
    private string? inFlight;
    private double retryAt;
    private float retryWait;
    private bool saveBlocked;

    static BrokenNetworkLog() => Host.RegisterProcessReset(() => _instance = null);

    /// <summary>The application's persistent data folder.</summary>
    public static string PersistentDataPath => Application.PersistentDataPath;

    public static string SaveFilePath => Path.Combine(PersistentDataPath, _SAVE_FILE_NAME);

    /// <summary>The live queue, or none.</summary>
    public static BrokenNetworkLog? Instance => _instance == null ? null : _instance;

    /// <summary>The batches waiting, the one being sent included.</summary>
    public int Count => cacheJsonList.Count + (inFlight is null ? 0 : 1);

    /// <summary>The batches waiting, oldest first, the one being sent included.</summary>
    public IReadOnlyList<string> Entries => inFlight is null ? [.. cacheJsonList] : [inFlight, .. cacheJsonList];

    /// <summary>Makes the queue once, as a child of <paramref name="parent"/>, with its hooks.</summary>
    /// <param name="parent">The tracking client, whose life the queue shares.</param>
    /// <param name="resend">Sends a stored batch and reports how that ended.</param>
    /// <param name="isReady">Whether the client sends, so stored batches may take today's uid and version.</param>
    /// <param name="replaces">Rewrites applied to a stored batch before it is sent again while the client is ready.</param>
    public static void Initialize(Component parent, Action<string, Action<PostOutcome>> resend, Func<bool> isReady, Func<string, string>[] replaces)
    {
        if (Instance is not null) return;
        var log = new Entity().AddComponent<BrokenNetworkLog>();
        log.Transform.SetParent(parent.Transform, worldPositionStays: false);
        log._resend = resend;
        log._isQSReady = isReady;
        log._replaces = replaces;
    }

    /// <summary>
    /// Stores a batch, dropping the oldest when the queue is full. Once the queue is gone (the run is ending) the batch
    /// is added to the file directly, so nothing handed over is lost.
    /// </summary>
    public static void AddNewLog(string json)
    {
        if (Instance is { } log) log.Add(json);
        else AppendToFile(json);
    }

    /// <summary>Writes the queue's file now, when there is a queue.</summary>
    public static void SaveNow() => Instance?.Save();

    protected override void Awake()
    {
        _instance = this;
        Load();
    }

    protected override void Update()
    {
        if (Count == 0 && preCacheCount == 0) return;
        var dt = Host.Current.Time.UnscaledDeltaTime;
        if (Application.InternetReachability != NetworkReachability.NotReachable && _resend is not null) SendNext();
        if (noNetworkSaveTimer >= QuellastrinSettingAsset.Instance.noNetworkSaveGapTime)
        {
            noNetworkSaveTimer = 0;
            if (Count != preCacheCount) Save();
        }
        noNetworkSaveTimer += dt;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit() => Save();

    protected override void OnDestroy()
    {
        Save();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private void Add(string json)
    {
        while (Count >= _SAVE_MAX_COUNT && cacheJsonList.Count > 0) cacheJsonList.RemoveAt(0);
        cacheJsonList.Add(json);
    }

    /// <summary>Hands the oldest batch to the resend hook when none is on its way and no wait after a failure runs.</summary>
    private void SendNext()
    {
        if (inFlight is not null || Host.Current.Time.RealtimeSinceStartup < retryAt) return;
        // Empty entries (an empty file reads as one) are dropped unsent.
        while (cacheJsonList.Count > 0 && cacheJsonList[0].Length == 0) cacheJsonList.RemoveAt(0);
        if (cacheJsonList.Count == 0) return;
        var json = cacheJsonList[0];
        cacheJsonList.RemoveAt(0);
        if (_isQSReady?.Invoke() == true)
            foreach (var replace in _replaces) json = replace(json);
        inFlight = json;
        _resend!(json, outcome => Resent(json, outcome));
    }

    private void Resent(string json, PostOutcome outcome)
    {
        if (!ReferenceEquals(inFlight, json)) return;
        inFlight = null;
        switch (outcome)
        {
            case PostOutcome.NetworkFailed:
                // The service was not reached: the batch keeps its place, so the queue goes out in order once it is.
                cacheJsonList.Insert(0, json);
                WaitBeforeRetry();
                break;
            case PostOutcome.ServerFailed:
                // The service refused this batch: the ones behind it go first.
                Add(json);
                WaitBeforeRetry();
                break;
            default:
                retryWait = 0;
                retryAt = 0;
                if (IsActiveAndEnabled && Application.InternetReachability != NetworkReachability.NotReachable) SendNext();
                break;
        }
    }

    private void WaitBeforeRetry()
    {
        var gap = Math.Max(1f, QuellastrinSettingAsset.Instance.sendGapTime);
        retryWait = retryWait == 0 ? gap : Math.Min(retryWait * 2, MaxRetryWait);
        retryAt = Host.Current.Time.RealtimeSinceStartup + retryWait;
    }

    private void Load()
    {
        cacheJsonList.Clear();
        var path = SaveFilePath;
        var entries = ReadFile(path, out var damaged);
        if (damaged)
        {
            var moved = AtomicFile.MoveAside(path, ".torn-");
            Log.Error($"[Quellastrin]The offline queue {path} is damaged; it was kept as {moved ?? "(it could not be moved)"} and its {entries.Count} readable batches stay queued.");
            // A damaged file that cannot be moved aside is not overwritten.
            saveBlocked = moved is null && File.Exists(path);
        }
        cacheJsonList.AddRange(entries);
        // After damage the readable batches are written to a fresh file at the next save.
        preCacheCount = damaged ? -1 : cacheJsonList.Count;
    }

    /// <summary>The file's batches; <paramref name="damaged"/> tells of bytes or parts that are no batch (a torn write).</summary>
    private static List<string> ReadFile(string path, out bool damaged)
    {
        damaged = false;
        var entries = new List<string>();
        if (!File.Exists(path)) return entries;
        string text;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var body = bytes.AsSpan().StartsWith(Bom) ? bytes.AsSpan(Bom.Length) : bytes;
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            damaged = true;
            return entries;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Quellastrin]The offline queue {path} cannot be read: {ex.Message}");
            damaged = true;
            return entries;
        }
        foreach (var part in text.Split(_SPLIT_MARK))
        {
            if (part.Length == 0) continue;
            if (TrackingJson.IsObject(part)) entries.Add(part);
            else damaged = true;
        }
        return entries;
    }

    /// <summary>Writes the queue to its file in one replacement; a failure is logged and tried again at the next save.</summary>
    private void Save()
    {
        if (saveBlocked) return;
        try
        {
            WriteFile(SaveFilePath, Entries);
            preCacheCount = Count;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Quellastrin]The offline queue could not be written to {SaveFilePath}: {ex.Message}");
        }
    }

    private static void WriteFile(string path, IEnumerable<string> entries)
    {
        var text = Encoding.UTF8.GetBytes(string.Join(_SPLIT_MARK, entries));
        AtomicFile.WriteAllBytes(path, [.. Bom, .. text]);
    }

    private static void AppendToFile(string json)
    {
        var path = SaveFilePath;
        var entries = ReadFile(path, out var damaged);
        if (damaged && AtomicFile.MoveAside(path, ".torn-") is null && File.Exists(path))
        {
            Log.Error($"[Quellastrin]A batch could not be stored: the offline queue {path} is damaged and cannot be moved aside.");
            return;
        }
        while (entries.Count >= _SAVE_MAX_COUNT) entries.RemoveAt(0);
        entries.Add(json);
        try
        {
            WriteFile(path, entries);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Quellastrin]A batch could not be stored in {path}: {ex.Message}");
        }
    }
}
