using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

public enum MaterialShading
{
    /// <summary>Shaded by the scene's lights (or the default sun).</summary>
    Lit,
    /// <summary>Drawn in its colour as it is.</summary>
    Unlit,
}

/// <summary>
/// How a renderer's surface looks: a colour, an optional main texture, lit or unlit shading, an opaque or transparent
/// pass and a grey (desaturated) variant. Further named colours are kept for game code that sets them.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private static Material? defaultMaterial;
    private readonly Dictionary<string, Color> colors = [];
    private readonly Dictionary<int, Texture?> textures = [];
    private Color color = Color.White;
    private Texture? mainTexture;
    private bool transparent;
    private bool grey;
    private MaterialShading shading;

    static Material() => Host.RegisterProcessReset(() => defaultMaterial = null);

    public Material(string? name = null)
        : base(name ?? "Material")
    {
    }

    /// <summary>The white lit material used where a renderer has none.</summary>
    public static Material Default => defaultMaterial ??= new Material("Default");

    public Color Color
    {
        get => color;
        set { color = value; Touch(); }
    }

    public Texture? MainTexture
    {
        get => mainTexture;
        set { mainTexture = value; Touch(); }
    }

    public MaterialShading Shading
    {
        get => shading;
        set { shading = value; Touch(); }
    }

    /// <summary>Drawn after opaque surfaces, back to front, blended by alpha.</summary>
    public bool Transparent
    {
        get => transparent || color.A < 0.999f;
        set { transparent = value; Touch(); }
    }

    /// <summary>Drawn desaturated (locked and unavailable things).</summary>
    public bool Grey
    {
        get => grey;
        set { grey = value; Touch(); }
    }

    public Color GetColor(string property) => property == ColorProperty ? color : colors.GetValueOrDefault(property, Color.White);

    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty) Color = value;
        else { colors[property] = value; Touch(); }
    }

    public bool HasColor(string property) => property == ColorProperty || colors.ContainsKey(property);

    /// <summary>The texture of a property id (<see cref="Shader.PropertyToID"/>); "_MainTex" is <see cref="MainTexture"/>.</summary>
    public Texture? GetTexture(int propertyId) =>
        propertyId == Shader.PropertyToID(MainTextureProperty) ? mainTexture : textures.GetValueOrDefault(propertyId);

    public void SetTexture(int propertyId, Texture? texture)
    {
        if (propertyId == Shader.PropertyToID(MainTextureProperty)) MainTexture = texture;
        else { textures[propertyId] = texture; Touch(); }
    }

    public void SetTexture(string property, Texture? texture) => SetTexture(Shader.PropertyToID(property), texture);

    /// <summary>A copy with its own identity; changes to it do not reach this material.</summary>
    public Material Instantiate()
    {
        var m = new Material(Name)
        {
            color = color,
            mainTexture = mainTexture,
            transparent = transparent,
            grey = grey,
            shading = shading,
        };
        foreach (var (k, v) in colors) m.colors[k] = v;
        foreach (var (k, v) in textures) m.textures[k] = v;
        return m;
    }

    /// <summary>A copy drawn grey.</summary>
    public Material GreyVariant()
    {
        var m = Instantiate();
        m.Name = Name + " (Grey)";
        m.grey = true;
        return m;
    }
}
