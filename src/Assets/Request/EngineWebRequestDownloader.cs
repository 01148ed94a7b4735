using System.Collections;
using Assets.Bundles;
using Engine.Web;

namespace Assets.Request;

/// <summary>
/// Fetches a bundle with the host's web request in a routine on the bundle manager and hands it to the bundle cache
/// without writing a file. The bytes are checked against the record's CRC-32 before the bundle is cached; an answer
/// longer than the record's size, or a server that stops sending for <see cref="BaseDownloader.StallTimeout"/>, fails
/// the job.
/// </summary>
public sealed class EngineWebRequestDownloader : BaseDownloader
{
    private WebRequest? request;

    public override void Start()
    {
        if (status != RequestStatus.Wait) return;
        Logger.Log("Start download {0}", info.url);
        status = RequestStatus.Progressing;
        var manager = AssetBundleManager.Instance;
        if (manager == null)
        {
            Fail("Fail: no bundle manager to run the request on");
            return;
        }
        request = WebRequest.Get(info.url);
        request.StallTimeout = StallTimeout;
        // The answer is held in memory: never more than the record's size, or than any bundle can be.
        request.MaxResponseBytes = info.assetBundleInfo.size > 0 ? info.assetBundleInfo.size : BundleFormat.MaxFileBytes;
        manager.StartRoutine(RequestRoutine(request));
    }

    public override void UpdateProgress()
    {
        if (request is not null) downloadedBytes = request.DownloadedBytes;
    }

    public override void Pause() => status = RequestStatus.Wait;

    public override void UnPause() => Retry();

    public override void Retry()
    {
        request?.Dispose();
        status = RequestStatus.Wait;
        Start();
    }

    private IEnumerator RequestRoutine(WebRequest web)
    {
        using (web)
        {
            yield return web.SendWebRequest();
            if (!ReferenceEquals(web, request) || status != RequestStatus.Progressing) yield break;
            if (web.Result != WebRequestResult.Success)
            {
                TryFinish(RequestStatus.Failed, web.ResponseCode == 404 ? "Not found:404    " + info.url : "Fail: " + web.Error);
                yield break;
            }
            downloadedBytes = web.DownloadedBytes;
            var bytes = web.Data ?? [];
            var record = info.assetBundleInfo;
            AssetBundle? bundle;
            if (AssetBundleManager.Instance?.ResourcesManifest.isUsingLRU == true)
            {
                if (AssetBundleManager.AssetBundleDelegates.OnDownloadedAssetBundle is { } store) store(bytes, info.url, record.fileName);
                else Logger.LogError(ErrorCode.NotInitialized, "LRU Module [NOT] initialized, please check!");
                bundle = AssetBundleHelper.CreateFromMemory(record, bytes);
            }
            else
            {
                bundle = AssetBundleHelper.GetCachedAssetBundle(record);
                if (!AssetBundle.IsLive(bundle))
                {
                    yield return null;
                    bundle = AssetBundleHelper.CreateFromMemory(record, bytes);
                }
            }
            if (AssetBundle.IsLive(bundle)) TryFinish(RequestStatus.Success);
            else TryFinish(RequestStatus.Failed, "Fail: the answer of " + info.url + " is not the bundle " + record.assetBundleName);
        }
    }
}
