namespace Engine.Resources;

/// <summary>A registered way of turning files with some extensions into assets of one type.</summary>
internal sealed class ResourceLoader(Type assetType, IReadOnlyCollection<string> extensions, Func<ResourceFile, object?> load)
{
    public Type AssetType { get; } = assetType;

    public IReadOnlyCollection<string> Extensions { get; } = extensions;

    public Func<ResourceFile, object?> Load { get; } = load;

    public bool Handles(ResourceFile file) => Extensions.Contains(file.Extension) || Extensions.Contains("*");
}
