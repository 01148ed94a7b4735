using System.Numerics;
using Engine.Blueprints;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace Assets.DynamicTextures;

#pragma warning disable CA1051, CA1002 // The holder's settings are stored fields, named as blueprints name them.

/// <summary>
/// Shows a sprite (or the whole texture) of a <see cref="DynamicTexture"/> on the element it sits on, through the adapter
/// for that kind of element. For a single picture trimmed from a larger canvas it can move the element by the trim
/// offset, so the picture stays where it was drawn; atlases are never moved.
/// </summary>
public sealed partial class DynamicTextureHolder : Behaviour
{
    private static readonly List<NormalChildOffsetInfo> invalidNormalChildOffsetInfos = [];

    [SerializeField]
    private DynamicTexture? dynamicTexture;

    /// <summary>The material slot a mesh renderer shows the texture in; −1 sets none.</summary>
    public int materialIndex = -1;

    /// <summary>Sizes the element to the picture whenever a sprite or texture is set.</summary>
    public bool isAutoNativeSize;

    /// <summary>Raw images: size from the asset's size instead of the texture's.</summary>
    public bool useOriginSize;

    public bool isForPreview;
    public bool enableAutoSetByOther;

    [SerializeField]
    private string? _spriteName;

    /// <summary>The material texture property the mesh renderer adapter sets.</summary>
    public string nameId = "_MainTex";

    [NonSerialized]
    private SpriteInfo? spriteInfo;

    [NonSerialized]
    private IAdapter? _adapter;

    public EOffsetMode offsetMode;

    /// <summary>Move the element by the trim offset.</summary>
    public bool applyOffset;

    /// <summary>The element's local position before any offset.</summary>
    public Vector3 originalPosition;
    public bool isOriginalPositionSetOnce;

    /// <summary>Recorded positions of the children without a holder of their own (complex mode).</summary>
    public List<NormalChildOffsetInfo> normalChildOffsetInfos = [];

    /// <summary>The offset last applied, after unit and scale.</summary>
    public Vector2 calculateOffset;

    /// <summary>The asset shown. Another asset clears the sprite name; the adapter then shows the asset's texture.</summary>
    public DynamicTexture? dynamicTextureAsset
    {
        get => dynamicTexture;
        set
        {
            if (value != dynamicTexture) _spriteName = string.Empty;
            dynamicTexture = value;
            if (value != null && currentAdapter is { } a && value.texture != null) a.SetTexture(value.texture, isAutoNativeSize);
        }
    }

    /// <summary>
    /// The entry shown ("" when none). Without an asset nothing is stored; a name the asset lacks clears the element's
    /// sprite.
    /// </summary>
    public string spriteName
    {
        get => _spriteName ?? string.Empty;
        set
        {
            if (dynamicTexture == null) return;
            _spriteName = value;
            var sprite = dynamicTexture.GetSpriteInfo(value)?.sprite;
            currentAdapter?.SetSprite(sprite, isAutoNativeSize);
        }
    }

    /// <summary>The adapter, made through the settings' factory on first use.</summary>
    public IAdapter? currentAdapter
    {
        get
        {
            if (_adapter is null && DynamicTextureSettingAsset.Instance is { } settings) _adapter = settings.CreateAdapterDelegate?.Invoke(this);
            return _adapter;
        }
    }

    public IAdapter? adapter => _adapter;

    /// <summary>The shown entry's rectangle in the texture, or a zero rectangle.</summary>
    public Rect rect
    {
        get
        {
            if (spriteInfo is null)
            {
                if (dynamicTexture != null && spriteName.Length > 0) spriteInfo = dynamicTexture.GetSpriteInfo(spriteName);
            }
            else if (spriteInfo.name != spriteName)
            {
                spriteInfo = dynamicTexture == null ? null : dynamicTexture.GetSpriteInfo(spriteName);
            }
            return spriteInfo?.rect ?? default;
        }
    }

    public Vector2 pivot => spriteInfo?.pivot ?? new Vector2(0.5f, 0.5f);

    /// <summary>The trim offset for the element: the whole texture's offset on a raw image, the sprite's elsewhere.</summary>
    public Vector2 offset => dynamicTexture == null ? Vector2.Zero : dynamicTexture.GetCenterOffset(_adapter is RawImageAdapter);

    public Engine.Rendering.Texture2D? mainTexture => dynamicTexture == null ? null : dynamicTexture.texture;

    /// <summary>The asset has more than one entry.</summary>
    public bool IsUsingAtlas => dynamicTexture != null && dynamicTexture.SpriteCount > 1;

    /// <summary>Sets the asset and then the sprite name; an empty name means the entry named like the asset.</summary>
    public void SetContent(DynamicTexture? asset, string? name)
    {
        dynamicTextureAsset = asset;
        if (asset != null) spriteName = string.IsNullOrEmpty(name) ? asset.Name : name;
    }

    /// <summary>Makes a new adapter (after the element changed kind) and shows the asset and sprite through it again.</summary>
    public void ResetAdapter()
    {
        _adapter = null;
        _ = currentAdapter;
        dynamicTextureAsset = dynamicTextureAsset;
        spriteName = spriteName;
    }

    protected override void Awake()
    {
        OffsetModeAwake();
        // Blueprints store the holder's asset and sprite name, not the element's own picture: a holder that wakes with
        // both shows that sprite, as the element would have shown it from its stored state.
        if (dynamicTexture != null && !string.IsNullOrEmpty(_spriteName)) spriteName = _spriteName;
    }

    /// <summary>The interface (rect transform) counts offsets in its units; the world in hundredths.</summary>
    private float Unit => Transform is RectTransform ? 1f : 0.01f;

    /// <summary>Offsets move only single pictures of a loaded asset, never atlases.</summary>
    private bool CanOffset => dynamicTexture != null && !IsUsingAtlas;

    /// <summary>A recorded position of a child element that has no holder of its own.</summary>
    [Serializable]
    public sealed class NormalChildOffsetInfo
    {
        public Engine.Core.Transform? transform;
        public Vector3 originalPosition;
        public bool isOriginalPositionSetOnce;
    }
}
