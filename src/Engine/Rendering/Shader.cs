using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>Material property names as numbers: one id per name for the whole process, so lookups skip the text.</summary>
public static class Shader
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static int next;

    /// <summary>The id of a property name; the same name always gives the same id.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, _ => Interlocked.Increment(ref next));
    }
}
