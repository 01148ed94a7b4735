using Engine.Core;

namespace Foundation.Utilities;

public static partial class CryptUtils
{
    /// <summary>
    /// The digest of the last asynchronous digest that finished, kept for callers that read it instead of their
    /// callback's argument. Each job carries its own result, so digests may overlap.
    /// </summary>
    public static string lastMd5Value { get; private set; } = string.Empty;

    static CryptUtils() => Host.RegisterProcessReset(() => lastMd5Value = string.Empty);

    /// <summary>
    /// Digests the bytes on a worker thread that starts on the next frame; <paramref name="onFinished"/> gets the digest
    /// on the main thread once the worker has ended.
    /// </summary>
    public static void Md5Asyn(byte[] bytes, Action<string>? onFinished)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var job = new Entity("__MD5Thread__").AddComponent<MD5Thread>();
        job.bytes = bytes;
        job.onFinished = onFinished;
    }

    /// <summary>Reads the whole file on the calling thread, then digests it as <see cref="Md5Asyn"/>.</summary>
    public static void Md5FromFileAsyn(string path, Action<string>? onFinished) => Md5Asyn(File.ReadAllBytes(path), onFinished);

    /// <summary>Compresses a file on a worker thread; <paramref name="onFinished"/> gets <paramref name="name"/> on the main thread when it has ended.</summary>
    public static void CompressFileLZMAAsyn(string inPath, string outPath, string name, Action<string>? onFinished) =>
        StartLzma(inPath, outPath, name, onFinished, CompressFileLZMA);

    /// <summary>Decompresses a file on a worker thread; <paramref name="onFinished"/> gets <paramref name="name"/> on the main thread when it has ended.</summary>
    public static void DecompressFileLZMAAsyn(string inPath, string outPath, string name, Action<string>? onFinished) =>
        StartLzma(inPath, outPath, name, onFinished, DecompressFileLZMA);

    private static void StartLzma(string inPath, string outPath, string name, Action<string>? onFinished, Action<string, string> work)
    {
        var job = new Entity("__LZMAThread__").AddComponent<LZMAThread>();
        job.mName = name;
        job.onFinished = onFinished;
        job.mFilePaths = [inPath, outPath];
        job.work = work;
    }

    /// <summary>
    /// Base of the worker jobs: starts its thread when the component starts, then looks once per frame whether the
    /// worker has ended; once it has, logs the worker's failure if any, reports and destroys its entity at once.
    /// </summary>
    public abstract class WorkerJob : Behaviour
    {
        private Exception? failure;

        protected Thread? Worker { get; private set; }

        protected abstract void Work();

        protected abstract void Report();

        protected override void Start()
        {
            Worker = new Thread(() =>
            {
                try
                {
                    Work();
                }
                catch (Exception e)
                {
                    Volatile.Write(ref failure, e);
                }
            }) { IsBackground = true, Name = Entity.Name };
            Worker.Start();
        }

        protected override void Update()
        {
            if (Worker is null || Worker.IsAlive) return;
            Worker = null;
            try
            {
                // The caller cannot be told through its callback, so the failure goes to the log before the callback
                // runs; nothing waits for ever on a worker that broke off.
                if (Volatile.Read(ref failure) is { } e) Log.Error($"{Entity.Name}: {e.Message}");
                Report();
            }
            finally
            {
                DestroyImmediate(Entity);
            }
        }
    }

    /// <summary>An asynchronous digest on its own entity "__MD5Thread__".</summary>
    public sealed class MD5Thread : WorkerJob
    {
        internal byte[] bytes = [];
        internal Action<string>? onFinished;
        private string digest = string.Empty;

        protected override void Work() => digest = Md5(bytes);

        protected override void Report()
        {
            lastMd5Value = digest;
            onFinished?.Invoke(digest);
        }
    }

    /// <summary>An asynchronous compression or decompression on its own entity "__LZMAThread__".</summary>
    public sealed class LZMAThread : WorkerJob
    {
        internal string mName = string.Empty;
        internal Action<string>? onFinished;
        internal string[] mFilePaths = [string.Empty, string.Empty];
        internal Action<string, string>? work;

        protected override void Work() => work?.Invoke(mFilePaths[0], mFilePaths[1]);

        protected override void Report() => onFinished?.Invoke(mName);
    }
}
