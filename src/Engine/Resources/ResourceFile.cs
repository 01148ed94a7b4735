namespace Engine.Resources;

/// <summary>One file of the resources folder as the index knows it.</summary>
public sealed class ResourceFile
{
    internal ResourceFile(string fullPath, string relativePath)
    {
        FullPath = fullPath;
        RelativePath = relativePath;
        Extension = Path.GetExtension(relativePath).ToLowerInvariant();
        var withoutExtension = Extension.Length == 0 ? relativePath : relativePath[..^Extension.Length];
        Key = withoutExtension.ToLowerInvariant();
        Name = Path.GetFileName(withoutExtension);
    }

    /// <summary>Absolute path on disk.</summary>
    public string FullPath { get; }

    /// <summary>Path below the resources folder with "/" separators, in the case the file has on disk.</summary>
    public string RelativePath { get; }

    /// <summary>The lookup key: the relative path without extension, lower-cased.</summary>
    public string Key { get; }

    /// <summary>The file name without extension, in its own case (asset names are shown with it).</summary>
    public string Name { get; }

    /// <summary>Lower-cased extension with its dot (".json"), or empty.</summary>
    public string Extension { get; }

    public byte[] ReadAllBytes() => File.ReadAllBytes(FullPath);

    /// <summary>The file as UTF-8 text; a byte-order mark is dropped.</summary>
    public string ReadAllText() => File.ReadAllText(FullPath);

    public override string ToString() => RelativePath;
}
