using System.Numerics;
using Assets.DynamicTextures;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using TestSupport;

namespace Assets.Tests.DynamicTextures;

/// <summary>A host over the shipped resources (for the shipped settings asset) with small in-memory assets.</summary>
public sealed class HolderFixture : IDisposable
{
    public HolderFixture()
    {
        Host = new TestHost(AssetsModule.WithDependencies, TestContent.Shipped);
    }

    public TestHost Host { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>An asset of one picture per name, cut side by side from one texture; one name makes a single picture.</summary>
    public static DynamicTexture Asset(string assetName, Vector2 offset, params string[] names)
    {
        var texture = new Texture2D(Math.Max(1, names.Length) * 20, 10, assetName);
        var asset = new DynamicTexture(assetName) { width = 20, height = 10, originWidth = 30, originHeight = 16, offset = offset, texture = texture };
        for (var i = 0; i < names.Length; i++)
        {
            var info = new SpriteInfo { name = names[i], rect = new Rect(i * 20, 0, 20, 10), originWidth = 20 + i, originHeight = 10 + i };
            info.CreateSprite(texture, true);
            asset.spriteInfos!.Add(info);
        }
        return asset;
    }

    /// <summary>An inactive entity (interface or world) with a holder; activate it to wake the holder.</summary>
    public static DynamicTextureHolder Holder(bool ui, params Type[] components)
    {
        var e = ui ? new Entity("element", new RectTransform()) : new Entity("element");
        e.SetActive(false);
        foreach (var t in components) e.AddComponent(t);
        return e.AddComponent<DynamicTextureHolder>();
    }

    public static Entity Child(DynamicTextureHolder holder, Vector3 position, bool ui)
    {
        var e = ui ? new Entity("child", new RectTransform()) : new Entity("child");
        e.Transform.SetParent(holder.Transform, worldPositionStays: false);
        e.Transform.LocalPosition = position;
        return e;
    }
}
