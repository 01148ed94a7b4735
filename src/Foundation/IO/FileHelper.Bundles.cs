using System.Collections;
using Engine.Core;
using Engine.Web;

namespace Foundation.IO;

public static partial class FileHelper
{
    /// <summary>
    /// Turns a bundle file's bytes into its main asset in the scene. The asset layer, which knows the bundle format,
    /// installs it; until then local bundle loads only log.
    /// </summary>
    public static Func<byte[], string, EngineObject?>? LocalBundleInstantiator { get; set; }

    /// <summary>Loads the bundle file <paramref name="name"/> in <paramref name="path"/> and instantiates its main asset.</summary>
    public static IEnumerator LoadAssetbundleFromLocal(string path, string name)
    {
        using var request = WebRequest.Get(UrlOf(Path.Combine(path, name)));
        yield return request.SendWebRequest();
        if (request.Result != WebRequestResult.Success || request.Data is null)
        {
            Log.Error($"The bundle {name} could not be read: {request.Error}");
            yield break;
        }
        if (LocalBundleInstantiator is not { } instantiate)
        {
            Log.Error($"The bundle {name} was read, but no bundle loader is installed.");
            yield break;
        }
        if (instantiate(request.Data, name) is null) Log.Error($"The bundle {name} has no main asset to instantiate.");
    }
}
