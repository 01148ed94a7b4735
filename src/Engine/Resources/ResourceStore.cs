using System.Reflection;
using Engine.Blueprints;
using Engine.Core;
using Engine.Routines;

namespace Engine.Resources;

/// <summary>
/// The shipped resources: every file under <c>content/Resources</c>, looked up case-insensitively by its relative
/// path without extension ("Config/RoomTemplateData"). Loaders are registered per asset type; JSON files load into any
/// plain data class. A missing or wrong-typed asset gives null, never an exception, and no path can leave the root.
/// Loaded assets are cached per file and type until unloaded. Main thread only.
/// </summary>
public static class ResourceStore
{
    private static readonly object Gate = new();
    private static readonly List<ResourceLoader> Loaders = [];
    private static readonly Dictionary<(string File, Type Type), CacheEntry> Cache = [];
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> Loaded = [];
    private static string? contentRoot;
    private static Dictionary<string, List<ResourceFile>>? index;

    static ResourceStore()
    {
        RegisterLoader(f => new TextAsset(f.Name, f.ReadAllBytes()),
            ".txt", ".json", ".bytes", ".xml", ".csv", ".yaml", ".yml", ".html", ".htm", ".md", ".plist", ".fnt");
        RegisterLoader(Blueprint.Load, ".blueprint");
        RegisterLoader(Rendering.MaterialFile.Load, ".mat");
        Host.RegisterProcessReset(ResetForTests);
    }

    /// <summary>
    /// The content folder (holding Resources/, Scenes/, StreamingAssets/); by default <c>content/</c> beside the
    /// executable. Setting it drops the index and every cached asset.
    /// </summary>
    public static string ContentRoot
    {
        get
        {
            lock (Gate) return contentRoot ??= Path.Combine(AppContext.BaseDirectory, "content");
        }
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            lock (Gate)
            {
                contentRoot = Path.GetFullPath(value);
                index = null;
                Cache.Clear();
            }
        }
    }

    /// <summary>The resources folder below the content root.</summary>
    public static string ResourcesRoot => Path.Combine(ContentRoot, "Resources");

    /// <summary>
    /// Registers a loader for files with the given extensions (with their dot, any case; "*" for every file). Later
    /// registrations for the same type and extension win. Dispose the result to remove it again.
    /// </summary>
    public static IDisposable RegisterLoader<T>(Func<ResourceFile, T?> load, params string[] extensions) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        if (extensions.Length == 0) throw new ArgumentException("A loader needs at least one extension.", nameof(extensions));
        var loader = new ResourceLoader(typeof(T), extensions.Select(e => e.ToLowerInvariant()).ToHashSet(), f => load(f));
        lock (Gate) Loaders.Insert(0, loader);
        return new ActionDisposable(() =>
        {
            lock (Gate) Loaders.Remove(loader);
        });
    }

    /// <summary>
    /// The asset of type <typeparamref name="T"/> at the path, or null. The path is written without extension, in any
    /// case ("config/roomtemplatedata"); written with an extension ("UI/Blueprint/UIMainPanel.blueprint") it names the
    /// file with exactly that extension.
    /// </summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The asset of <paramref name="type"/> at the path (no extension, any case), or null.</summary>
    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var key = ResourcePath.Normalize(path);
        if (key is null)
        {
            Log.Warning($"Resource path refused: \"{path}\".");
            return null;
        }
        lock (Gate)
        {
            foreach (var file in Lookup(key))
            {
                var asset = LoadFile(file, type);
                if (asset is not null) return asset;
            }
            return null;
        }
    }

    /// <summary>
    /// The files a key names: those whose path without extension is the key, or, for a key written with an extension
    /// ("ui/blueprint/panel.blueprint"), the file with exactly that name.
    /// </summary>
    private static IEnumerable<ResourceFile> Lookup(string key)
    {
        var all = EnsureIndex();
        if (all.TryGetValue(key, out var files)) return files;
        var ext = Path.GetExtension(key);
        if (ext.Length == 0 || ext.Length == key.Length) return [];
        return all.TryGetValue(key[..^ext.Length], out var stems) ? stems.Where(f => f.Extension == ext) : [];
    }

    /// <summary>Every asset of type <typeparamref name="T"/> in the folder and its sub-folders, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = ResourcePath.NormalizeFolder(folder);
        if (prefix is null)
        {
            Log.Warning($"Resource folder refused: \"{folder}\".");
            return [];
        }
        string[] keys;
        lock (Gate)
        {
            keys = [.. EnsureIndex().Keys
                .Where(k => prefix.Length == 0 || k.StartsWith(prefix + "/", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)];
        }
        var list = new List<T>();
        foreach (var k in keys)
            if (Load(k, typeof(T)) is T t) list.Add(t);
        return [.. list];
    }

    /// <summary>Whether any file answers the path (whatever its type).</summary>
    public static bool Exists(string path)
    {
        var key = ResourcePath.Normalize(path);
        if (key is null) return false;
        lock (Gate) return Lookup(key).Any();
    }

    /// <summary>The indexed files below a folder ("" for all), ordered by path; content checks walk these.</summary>
    public static IReadOnlyList<ResourceFile> Files(string folder = "")
    {
        var prefix = ResourcePath.NormalizeFolder(folder);
        if (prefix is null) return [];
        lock (Gate)
        {
            return [.. EnsureIndex().Values.SelectMany(v => v)
                .Where(f => prefix.Length == 0 || f.Key.StartsWith(prefix + "/", StringComparison.Ordinal))
                .OrderBy(f => f.RelativePath, StringComparer.Ordinal)];
        }
    }

    /// <summary>A new data asset of <typeparamref name="T"/> holding its constructor defaults (not cached).</summary>
    public static T CreateDataAsset<T>() where T : class, new() => new();

    /// <summary>A new data asset of <paramref name="type"/> holding its constructor defaults, or null for an unfit type.</summary>
    public static object? CreateDataAsset(Type type) =>
        IsDataAssetType(type) ? Activator.CreateInstance(type, nonPublic: true) : null;

    /// <summary>
    /// Whether an object is an asset: of a type a registered loader makes, or an object this store loaded. Clones share
    /// assets instead of copying them.
    /// </summary>
    public static bool IsAsset(object? o)
    {
        if (o is null) return false;
        lock (Gate)
        {
            if (Loaded.TryGetValue(o, out _)) return true;
            foreach (var l in Loaders)
                if (l.AssetType.IsInstanceOfType(o)) return true;
        }
        return false;
    }

    /// <summary>Forgets a loaded asset; the next load reads its file again. Disposable assets are disposed.</summary>
    public static void Unload(object? asset)
    {
        if (asset is null) return;
        lock (Gate)
        {
            foreach (var k in Cache.Where(kv => ReferenceEquals(kv.Value.Target, asset)).Select(kv => kv.Key).ToArray())
                Cache.Remove(k);
        }
        (asset as IDisposable)?.Dispose();
    }

    /// <summary>
    /// Drops every cached asset that nothing else refers to any more; assets still in use stay cached. The operation
    /// is done when it returns.
    /// </summary>
    public static AsyncOperation UnloadUnused()
    {
        lock (Gate)
        {
            foreach (var e in Cache.Values) e.Release();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        lock (Gate)
        {
            foreach (var (k, e) in Cache.ToArray())
                if (!e.Retain()) Cache.Remove(k);
        }
        return CompletedOperation.Create();
    }

    /// <summary>Re-reads the folder listing on the next lookup (after a tool wrote new files).</summary>
    public static void Refresh()
    {
        lock (Gate) index = null;
    }

    private static object? LoadFile(ResourceFile file, Type type)
    {
        if (Cache.TryGetValue((file.FullPath, type), out var hit))
        {
            var target = hit.Target;
            if (target is not null) return target;
            Cache.Remove((file.FullPath, type));
        }
        Func<ResourceFile, object?>? load = null;
        foreach (var l in Loaders)
        {
            if (!type.IsAssignableFrom(l.AssetType) || !l.Handles(file)) continue;
            load = l.Load;
            break;
        }
        if (load is null && file.Extension == ".json" && IsDataAssetType(type))
            load = f => DataAssetJson.Deserialize(f.ReadAllBytes(), type);
        if (load is null) return null;

        object? asset;
        try
        {
            asset = load(file);
        }
        catch (Exception ex)
        {
            Log.Error($"Resource {file.RelativePath} could not be loaded as {type.Name}: {ex.Message}");
            return null;
        }
        if (asset is null || !type.IsInstanceOfType(asset)) return null;
        Cache[(file.FullPath, type)] = new CacheEntry(asset);
        Loaded.AddOrUpdate(asset, file);
        return asset;
    }

    /// <summary>A plain class that JSON can fill: concrete, constructible, and no type that a loader makes.</summary>
    private static bool IsDataAssetType(Type type)
    {
        if (!type.IsClass || type.IsAbstract || type == typeof(string) || type == typeof(object)) return false;
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            return false;
        lock (Gate)
        {
            foreach (var l in Loaders)
                if (type.IsAssignableFrom(l.AssetType)) return false;
        }
        return true;
    }

    private static Dictionary<string, List<ResourceFile>> EnsureIndex()
    {
        if (index is not null) return index;
        var built = new Dictionary<string, List<ResourceFile>>(StringComparer.Ordinal);
        var root = ResourcesRoot;
        if (Directory.Exists(root))
        {
            // Links are left out: a linked file or folder could lead anywhere on the disk, and shipped content has none.
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = true,
                AttributesToSkip = FileAttributes.System | FileAttributes.ReparsePoint,
            };
            foreach (var full in Directory.EnumerateFiles(root, "*", options).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');
                var file = new ResourceFile(full, relative);
                if (!built.TryGetValue(file.Key, out var list)) built[file.Key] = list = [];
                if (list.Exists(f => f.Extension == file.Extension))
                    Log.Warning($"Resources {list[0].RelativePath} and {file.RelativePath} differ only in case; the first one is used.");
                list.Add(file);
            }
        }
        index = built;
        return built;
    }

    private static void ResetForTests()
    {
        lock (Gate)
        {
            contentRoot = null;
            index = null;
            Cache.Clear();
        }
    }

    private sealed class CacheEntry(object asset)
    {
        private readonly WeakReference weak = new(asset);
        private object? strong = asset;

        public object? Target => strong ?? weak.Target;

        public void Release() => strong = null;

        public bool Retain()
        {
            strong = weak.Target;
            return strong is not null;
        }
    }

}
