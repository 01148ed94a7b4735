using System.Collections;

namespace Foundation.IO;

public static partial class FileHelper
{
    private static byte[]? BlockingGet(string url, out string error)
    {
        error = "not yet";
        return null;
    }

    private static IEnumerator RoutineGet(string url, Action<byte[]?, string> done)
    {
        done(null, "not yet");
        yield break;
    }
}
