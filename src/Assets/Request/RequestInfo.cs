using Assets.Manifest;

namespace Assets.Request;

public enum RequestStatus
{
    Wait = 0,
    Progressing = 1,
    Success = 2,
    Failed = 3,
}

/// <summary>What a download job fetches: the bundle's record, the local file and the source address.</summary>
public sealed class RequestInfo
{
    public AssetBundleInfo assetBundleInfo = new();

    public string savePath = "";

    public string url = "";
}
