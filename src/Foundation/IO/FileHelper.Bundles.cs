using System.Collections;
using Engine.Core;
using Engine.Resources;
using Engine.Web;

namespace Foundation.IO;

public static partial class FileHelper
{
    /// <summary>
    /// Loads the bundle file <paramref name="name"/> in <paramref name="path"/> and instantiates its main asset through
    /// the host's bundle loader (<see cref="IBundleLoader"/>, installed by the asset layer).
    /// </summary>
    public static IEnumerator LoadAssetbundleFromLocal(string path, string name)
    {
        using var request = WebRequest.Get(UrlOf(Path.Combine(path, name)));
        yield return request.SendWebRequest();
        if (request.Result != WebRequestResult.Success || request.Data is null)
        {
            Log.Error($"The bundle {name} could not be read: {request.Error}");
            yield break;
        }
        if (Host.Current.GetService<IBundleLoader>() is not { } loader)
        {
            Log.Error($"The bundle {name} was read, but no bundle loader is installed.");
            yield break;
        }
        if (loader.InstantiateMain(request.Data, name) is null) Log.Error($"The bundle {name} has no main asset to instantiate.");
    }
}
