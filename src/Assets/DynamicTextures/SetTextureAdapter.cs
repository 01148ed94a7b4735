namespace Assets.DynamicTextures;

/// <summary>An adapter over an interface image that shows nothing: the holder only carries the asset for others.</summary>
public sealed class SetTextureAdapter(DynamicTextureHolder holder, string nameId) : BaseAdapter<Engine.UI.Image>(holder, nameId);
