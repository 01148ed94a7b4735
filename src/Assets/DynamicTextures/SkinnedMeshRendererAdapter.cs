using Engine.Rendering;

namespace Assets.DynamicTextures;

/// <summary>An adapter over a skinned mesh renderer that shows nothing.</summary>
public sealed class SkinnedMeshRendererAdapter(DynamicTextureHolder holder, string nameId) : BaseAdapter<SkinnedMeshRenderer>(holder, nameId);
