using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.App;
using Engine.Routines;
using Engine.Web;
using Foundation.Architecture;
using Foundation.Utilities;

namespace Foundation.Persistence;

/// <summary>
/// The archive transfer: the player's data packed into one archive text (a Base64 zip of the save files or a text of
/// JSON parts), sent to the archive service and fetched back, the request and the answer encrypted with the key and
/// vector of <see cref="ArchiveDataSetting"/>. The service's answer and any archive text are outside input: a restore
/// checks the whole archive before it replaces anything, and a caller hears of success only once the archive is in.
/// </summary>
public partial class ArchiveManager
{
    private static ArchiveDataSetting Settings => ArchiveDataSetting.Instance;

    /// <summary>
    /// Sends the current archive to the upload address. <paramref name="onFinished"/> hears every failed attempt and
    /// the success; a negative <paramref name="retryMax"/> retries without limit.
    /// </summary>
    public virtual void UploadData(string userId, string channel, string? deviceId, int loginState, int timeout, int retryMax, float retryInterval,
        Action<bool, string, ArchiveData?>? onFinished)
    {
        if (!TryRequestData(() => GetRequestData(userId, channel, deviceId, loginState, ComposeData()), onFinished, out var body)) return;
        GameDataHost.Instance.StartRoutine(Post(Settings.uploadUrl, body, (ok, message, data) =>
        {
            if (ok) Utils.Log("上传后台成功");
            onFinished?.Invoke(ok, message, data);
        }, timeout, retryMax, 0, retryInterval));
    }

    /// <summary>
    /// Fetches the archive from the download address and restores it. A success is reported once the archive is
    /// restored (or when the service holds none); a restore that fails is reported as a failure with its reason.
    /// </summary>
    public virtual void DownloadData(string userId, string channel, int loginState, int timeout, int retryMax, float retryInterval,
        Action<bool, string, ArchiveData?>? onFinished)
    {
        if (!TryRequestData(() => GetRequestData(userId, channel, null, loginState, ""), onFinished, out var body)) return;
        GameDataHost.Instance.StartRoutine(Post(Settings.downloadUrl, body, (ok, message, data) =>
        {
            if (ok && data is not null && data.progress.Length > 0)
            {
                Utils.Log("获取数据成功，时间为：" + data.update_time);
                if (!DecomposeData(data, out var failure))
                {
                    onFinished?.Invoke(false, failure, data);
                    return;
                }
            }
            onFinished?.Invoke(ok, message, data);
        }, timeout, retryMax, 0, retryInterval));
    }

    /// <summary>The archive text of the current data in the settings' form; the empty text for an unknown form.</summary>
    public virtual string ComposeData() => Settings.dataType switch
    {
        DataType.binary => Convert.ToBase64String(new ZipParser(this).CompactZip()),
        DataType.json => new JsonParser(this).CompactJson(),
        _ => string.Empty,
    };

    /// <summary>Restores from a fetched archive; true when it was restored, else the failure is logged.</summary>
    public bool DecomposeData(ArchiveData arch) => DecomposeData(arch, out _);

    public virtual bool DecomposeData(ArchiveData arch, out string failure)
    {
        ArgumentNullException.ThrowIfNull(arch);
        try
        {
            switch (arch.dataType)
            {
                case DataType.json:
                    new JsonParser(this).HandleJsonString(arch.progress ?? "");
                    break;
                case DataType.binary:
                    new ZipParser(this).HandleZipBytes(Convert.FromBase64String(arch.progress ?? ""));
                    break;
                default:
                    throw new InvalidDataException($"The archive's form {(int)arch.dataType} is unknown.");
            }
            this.SendEvent(new ManagedModelFromServerReadyEvent());
            failure = string.Empty;
            return true;
        }
        catch (Exception e)
        {
            // Nothing was replaced (the parsers check the whole archive first); the player's data is as it was.
            failure = e.Message;
            Utils.LogError(e.Message);
            return false;
        }
    }

    /// <summary>The encrypted request as UTF-8 bytes; with an archive text it also stamps <see cref="lastUploadDateTime"/>.</summary>
    public virtual byte[] GetRequestData(string userId, string channel, string? deviceId, int loginState, string? data)
    {
        var settings = Settings;
        var request = new JsonObject
        {
            ["player_id"] = userId,
            ["account_source"] = loginState,
            ["channel"] = channel,
            ["game_id"] = settings.gameId,
        };
        if (!string.IsNullOrEmpty(deviceId)) request["device_id"] = deviceId;
        if (!string.IsNullOrEmpty(data))
        {
            var seconds = (int)Foundation.Time.DateTime.NowTotalSeconds;
            request["progress"] = data;
            request["update_time"] = seconds;
            request["type"] = settings.dataType.ToString();
            lastUploadDateTime = seconds;
        }
        return Encoding.UTF8.GetBytes(CryptUtils.Encrypt(request.ToJsonString(), settings.pw, settings.iv, CryptUtils.EncryptType.T));
    }

    /// <summary>
    /// Posts the bytes, one attempt and then one per retry, <paramref name="retryInterval"/> real seconds apart, until
    /// an answer arrives, a 404 comes back or <paramref name="retryMax"/> retries have failed (a negative count retries
    /// without limit). The callback hears each failed attempt and the answer.
    /// </summary>
    public IEnumerator Post(string url, byte[] bytes, Action<bool, string, ArchiveData?>? callback, int timeout, int retryMax, int currentRetryCount,
        float retryInterval)
    {
        // A loop rather than a routine per retry: endless retries must not stack up routines.
        for (var attempt = currentRetryCount; ; attempt++)
        {
            if (Application.InternetReachability == NetworkReachability.NotReachable)
            {
                HandleResponseData(false, "Post 网络不通:" + Application.InternetReachability, callback);
            }
            else
            {
                using var request = WebRequest.Post(url, bytes, "application/json");
                request.SetRequestHeader("game_id", Settings.gameId.ToString(CultureInfo.InvariantCulture));
                request.Timeout = Math.Max(timeout, 0);
                yield return request.SendWebRequest();
                if (request.Result == WebRequestResult.Success)
                {
                    if (request.Text is { } answer)
                    {
                        HandleResponseData(true, answer, callback);
                        yield break;
                    }
                    HandleResponseData(false, "webRequest.downloadHandler is null", callback);
                }
                else
                {
                    HandleResponseData(false, request.Error ?? request.Result.ToString(), callback);
                    if (request.ResponseCode == 404) yield break;
                }
            }
            yield return new WaitForSecondsRealtime(retryInterval);
            if (retryMax >= 0 && attempt >= retryMax) yield break;
        }
    }

    /// <summary>
    /// Reports a failed attempt, or reads the answer: decrypted, a JSON object whose "code" "0" means success and whose
    /// "data" may carry an archive. An answer that does not decrypt or read is a failure.
    /// </summary>
    public virtual void HandleResponseData(bool isSucceed, string msgOrData, Action<bool, string, ArchiveData?>? callback)
    {
        if (!isSucceed)
        {
            Utils.LogError(msgOrData);
            callback?.Invoke(false, msgOrData, null);
            return;
        }
        string text;
        JsonElement root;
        try
        {
            text = CryptUtils.Decrypt(msgOrData, Settings.pw, Settings.iv, CryptUtils.EncryptType.T);
            using var doc = JsonDocument.Parse(text);
            root = doc.RootElement.Clone();
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The answer is not a JSON object.");
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or JsonException or ArgumentException)
        {
            var failure = "The archive service's answer cannot be read: " + e.Message;
            Utils.LogError(failure);
            callback?.Invoke(false, failure, null);
            return;
        }
        if (TextOf(root, "code") != "0")
        {
            Utils.LogError("请求失败：" + text);
            callback?.Invoke(false, text, null);
            return;
        }
        if (!root.TryGetProperty("data", out var data) || TextForm(data).Length == 0)
        {
            callback?.Invoke(true, string.Empty, null);
            return;
        }
        var archive = new ArchiveData
        {
            progress = TextOf(data, "progress"),
            device_id = TextOf(data, "device_id"),
            update_time = TextOf(data, "update_time"),
        };
        var type = TextOf(data, "type");
        // Only the names: a number or an unknown name is no form the restore would guess at.
        archive.dataType = type switch
        {
            nameof(DataType.json) => DataType.json,
            nameof(DataType.binary) => DataType.binary,
            _ => data.ValueKind == JsonValueKind.Object && data.TryGetProperty("type", out _) ? (DataType)(-1) : default,
        };
        callback?.Invoke(true, string.Empty, archive);
    }

    private static bool TryRequestData(Func<byte[]> build, Action<bool, string, ArchiveData?>? onFinished, out byte[] body)
    {
        try
        {
            body = build();
            return true;
        }
        catch (Exception e)
        {
            // A key or vector the cipher refuses, or a model that cannot be packed: the caller hears it, nothing is sent.
            Utils.LogError(e.Message);
            onFinished?.Invoke(false, e.Message, null);
            body = [];
            return false;
        }
    }

    /// <summary>The text form of a member of an object: a string as it is, any other value as its JSON text, absent as empty.</summary>
    private static string TextOf(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) ? TextForm(value) : string.Empty;

    private static string TextForm(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? string.Empty,
        JsonValueKind.Null or JsonValueKind.Undefined => string.Empty,
        _ => value.GetRawText(),
    };
}
