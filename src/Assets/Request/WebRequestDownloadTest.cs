using Engine.App;
using Engine.Blueprints;
using Engine.Core;

namespace Assets.Request;

/// <summary>
/// A development check of the resumable download: when it starts it fetches <see cref="fileName"/> from the
/// development server's folder <see cref="serverFolder"/> into the persistent data folder at 200 KB/s at most and logs
/// its progress. Nothing in the game creates it.
/// </summary>
public sealed class WebRequestDownloadTest : Behaviour
{
    /// <summary>The server folder's address, ending with "/".</summary>
    [SerializeField]
    public string serverFolder { get; set; } = string.Empty;

    [SerializeField]
    public string fileName { get; set; } = string.Empty;

    protected override void Start()
    {
        var download = new WebRequestDownload(serverFolder);
        StartRoutine(Run(download));
    }

    private System.Collections.IEnumerator Run(WebRequestDownload download)
    {
        yield return download.StartYield(Application.PersistentDataPath, fileName, 0,
            (_, bytes, speed, percent) => Log.Info("---->" + bytes + "   " + speed + "KB/S  " + percent + "%"),
            d => Log.Error(d.errorCode.ToString()),
            200);
        Log.Error("----Finished");
    }
}
