using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.App;
using Engine.Routines;
using Engine.Web;
using Foundation.Utilities;
using Platform.Native;

namespace Platform.Tracking;

/// <summary>How one batch's sending ended.</summary>
public enum PostOutcome
{
    /// <summary>The service took it.</summary>
    Delivered,
    /// <summary>The service refused it for good (a client error, an error code, no answer); it is not sent again.</summary>
    Dropped,
    /// <summary>It never reached the service, or every attempt timed out: it waits in the offline queue.</summary>
    NetworkFailed,
    /// <summary>Every attempt met a server error: it waits in the offline queue behind the others.</summary>
    ServerFailed,
}

public abstract partial class HelperBase<TClient, TMessage, TEvent>
{
    // Batches between their hand-over to a POST and its end, so that none is lost when the run ends in between.
    private readonly List<PostJob> pendingPosts = [];
    private bool isSendDomesticActiveUser;

    /// <summary>The batches that are being sent now.</summary>
    public int PendingPostCount => pendingPosts.Count;

    /// <summary>A batch on its way: its text, the request in flight, and who hears how it ended.</summary>
    private sealed class PostJob(string json, Action<PostOutcome>? finished)
    {
        public string Json { get; } = json;

        public Action<PostOutcome>? Finished { get; } = finished;

        public WebRequest? Request { get; set; }

        /// <summary>Set when the run ends while it is on its way; the routine then stops where it is.</summary>
        public bool Abandoned { get; set; }

        public bool Settled { get; set; }
    }

    /// <summary>The "sign" header of a request: MD5 of the signed text followed by the app key, in lower-case hex.</summary>
    public static string Sign(string text) => CryptUtils.Md5(text + Settings.appKey, Encoding.UTF8).ToLowerInvariant();

    private void StartPost(string url, string json, Action<PostOutcome>? finished)
    {
        var job = new PostJob(json, finished);
        pendingPosts.Add(job);
        StartRoutine(Post(url, json, 0, job));
    }

    /// <summary>
    /// Sends one batch. An unreachable network or a failed connection leaves it to the offline queue; a time-out or a
    /// server error is tried again up to <see cref="QuellastrinSettingAsset.resendNum"/> attempts in all, and then it
    /// too waits offline; any other answer ends it.
    /// </summary>
    private IEnumerator Post(string url, string json, int sendNum, PostJob job)
    {
        while (!isQSReady && isSending)
        {
            yield return null;
            if (job.Abandoned) yield break;
        }
        var reachability = Application.InternetReachability;
        QSLog("[Quellastrin]POST网络状态:" + reachability);
        if (reachability == NetworkReachability.NotReachable)
        {
            isSending = false;
            QSLog("[Quellastrin]<color=#00FF00>网络异常暂缓发送:" + json + "</color>");
            Settle(job, PostOutcome.NetworkFailed);
            yield break;
        }
        isSending = true;
        QSLog("[Quellastrin]将要发送的Json文本：" + json);
        using var request = new WebRequest(url.Trim(), "POST") { UploadData = Encoding.UTF8.GetBytes(json), Timeout = Settings.timeOut };
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("sign", Sign(json));
        job.Request = request;
        yield return request.SendWebRequest();
        job.Request = null;
        if (job.Abandoned) yield break;

        // A status of 400 or more is an answer, not a transport error: only a failed connection lands here.
        if (request.Result == WebRequestResult.ConnectionError)
        {
            var error = request.Error;
            // A time-out is tried again, and the attempts settle the batch; any other failure keeps it offline at once.
            if (error == WebRequest.TimeoutError)
            {
                yield return CheckAndResend(url, json, sendNum, job, PostOutcome.NetworkFailed);
                if (job.Abandoned) yield break;
            }
            isSending = false;
            QSLogError("[Quellastrin]发送QS失败，发生网络错误：" + error);
            Settle(job, PostOutcome.NetworkFailed);
            yield break;
        }
        if (request.Data is null)
        {
            QSLogError("[Quellastrin]后台无返回");
            isSending = false;
            Settle(job, PostOutcome.Dropped);
            yield break;
        }
        var status = request.ResponseCode;
        var answer = request.Text ?? "";
        if (status != 200)
        {
            var code = status.ToString(CultureInfo.InvariantCulture);
            if (code.StartsWith('5'))
            {
                QSLogError("[Quellastrin]发送QS失败，服务器连接错误：" + code + "," + answer);
                yield return CheckAndResend(url, json, sendNum, job, PostOutcome.ServerFailed);
                if (job.Abandoned) yield break;
                isSending = false;
                yield break;
            }
            QSLogError("[Quellastrin]发送QS失败，存在错误：" + code + "," + answer + "\r\n" + json);
            isSending = false;
            Settle(job, PostOutcome.Dropped);
            yield break;
        }
        var errorCode = answer.Length == 0 ? 0 : ErrorCodeOf(answer);
        if (errorCode == 0) QSLog("[Quellastrin]<color=#00FF00>发送QS成功：</color>" + json);
        else if (errorCode is not null) QSLogError("[Quellastrin]发送QS失败，后台返回有错误：" + answer + "\r\n" + json);
        isSending = false;
        Settle(job, errorCode is null or 0 ? PostOutcome.Delivered : PostOutcome.Dropped);
    }

    /// <summary>
    /// The service's "errorCode": null when the answer is an object without one, the code when it is a whole number,
    /// and -1 for anything else (not JSON, not an object, a code that is no whole number).
    /// </summary>
    private static long? ErrorCodeOf(string answer)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return -1;
            if (!doc.RootElement.TryGetProperty("errorCode", out var code)) return null;
            return code.ValueKind == JsonValueKind.Number && code.TryGetInt64(out var n) ? n : -1;
        }
        catch (JsonException)
        {
            return -1;
        }
    }

    /// <summary>Sends the batch again while attempts are left; after the last one it waits in the offline queue.</summary>
    private IEnumerator CheckAndResend(string url, string json, int sendNum, PostJob job, PostOutcome failure)
    {
        var resendNum = Settings.resendNum;
        if (sendNum + 1 < resendNum)
        {
            QSLog("[Quellastrin]发送超时，将重发 ");
            yield return Post(url, json, sendNum + 1, job);
            yield break;
        }
        if (resendNum > 0) QSLogError("[Quellastrin]尝试重新发送失败 " + json);
        Settle(job, failure);
    }

    /// <summary>The offline queue's way to send a stored batch; <paramref name="finished"/> hears how it ended.</summary>
    protected virtual void Resend(string json, Action<PostOutcome> finished)
    {
        QSLog("[Quellastrin]<color=#00FF00>发送因网络问题暂存的QS：</color>\n" + json);
        StartPost(Settings.QuellastrinUrl, json, finished);
    }

    /// <summary>Ends a batch's journey once: a batch that did not get through is kept by the offline queue.</summary>
    private void Settle(PostJob job, PostOutcome outcome)
    {
        if (job.Settled) return;
        job.Settled = true;
        pendingPosts.Remove(job);
        if (job.Finished is { } finished) finished(outcome);
        else if (outcome is PostOutcome.NetworkFailed or PostOutcome.ServerFailed) BrokenNetworkLog.AddNewLog(job.Json);
    }

    /// <summary>
    /// The run ends while batches are on their way: their requests are stopped and the batches kept offline, to be sent
    /// at the next start (a batch the service did take in that moment arrives twice, with the same sequence numbers).
    /// </summary>
    private void StorePendingPosts()
    {
        foreach (var job in pendingPosts.ToArray())
        {
            job.Abandoned = true;
            job.Request?.Abort();
            Settle(job, PostOutcome.NetworkFailed);
        }
        isSending = false;
        BrokenNetworkLog.SaveNow();
    }

    protected override void OnApplicationQuit()
    {
        StorePendingPosts();
        base.OnApplicationQuit();
    }

    /// <summary>Once per run: tells the attribution service of this install, once the client is ready.</summary>
    public virtual void TrackDomesticActiveUser(string channelName)
    {
        if (isSendDomesticActiveUser) return;
        isSendDomesticActiveUser = true;
        StartRoutine(SendDomesticActiveUser(channelName ?? ""));
    }

    private IEnumerator SendDomesticActiveUser(string channelName)
    {
        yield return new WaitUntil(() => isQSReady && (_reuseQSMessage.uid.Length > 0 || isEmptyUIDUser));
        if (isEmptyUIDUser) yield break;
        var settings = Settings;
        var native = VQNative.Instance;
        // Every value is escaped, so no text from the device can add parameters or break the address; the sign covers
        // exactly the text that is sent.
        var query = Uri.EscapeDataString(settings.appID)
            + "?id=" + Uri.EscapeDataString(_reuseQSMessage.uid)
            + "&network=" + Uri.EscapeDataString(channelName)
            + "&country=CN"
            + "&deviceName=" + Uri.EscapeDataString(native.GetVeltriskStyleDeviceType() ?? "")
            + "&osName=android"
            + "&osVersion=" + Uri.EscapeDataString((native.GetDeviceOSFullname() ?? "").Replace("Android ", "", StringComparison.Ordinal));
        QSLog("[Quellastrin]发送安卓渠道归因信息: " + settings.domesticActiveUrl + query);
        yield return Get(settings.domesticActiveUrl + query, Sign(query));
    }

    /// <summary>A signed GET, limited to <see cref="QuellastrinSettingAsset.timeOut"/> seconds; it is not repeated.</summary>
    protected virtual IEnumerator Get(string url, string sign)
    {
        using var request = WebRequest.Get(url.Trim());
        request.Timeout = Settings.timeOut;
        request.SetRequestHeader("sign", sign);
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success) QSLog("[Quellastrin]安卓渠道归因信息发送成功");
        else QSLog("[Quellastrin]安卓渠道归因信息发送失败：" + request.Error);
    }
}
