using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum TextureWrapMode
{
    Clamp,
    Repeat,
}

/// <summary>Base of textures: a size in pixels and how the texture is sampled.</summary>
public abstract class Texture : Asset
{
    private FilterMode filter = FilterMode.Bilinear;
    private TextureWrapMode wrap = TextureWrapMode.Clamp;

    protected Texture(string? name)
        : base(name)
    {
    }

    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode
    {
        get => filter;
        set { filter = value; Touch(); }
    }

    public TextureWrapMode WrapMode
    {
        get => wrap;
        set { wrap = value; Touch(); }
    }
}

/// <summary>
/// A texture whose pixels live in memory (an <see cref="PixelImage"/>); the back end uploads it after <see cref="Apply"/>.
/// Pixel (0, 0) is the bottom-left corner.
/// </summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, string? name = null)
        : base(name)
    {
        Image = new PixelImage(width, height);
    }

    public Texture2D(PixelImage image, string? name = null)
        : base(name)
    {
        Image = image;
    }

    public PixelImage Image { get; private set; }

    public override int Width => Image.Width;

    public override int Height => Image.Height;

    /// <summary>Decodes a PNG file into a texture; none (with a logged error) when the bytes are no readable PNG.</summary>
    public static Texture2D? FromPng(byte[] png, string? name = null)
    {
        try
        {
            return new Texture2D(PngCodec.Decode(png), name);
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"Cannot read the image {name ?? "(unnamed)"}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Replaces the pixels with a decoded PNG; false (pixels unchanged) when the bytes are no readable PNG.</summary>
    public bool LoadImage(byte[] png)
    {
        try
        {
            Image = PngCodec.Decode(png);
            Touch();
            return true;
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"Cannot read the image {Name}: {ex.Message}");
            return false;
        }
    }

    public Color GetPixel(int x, int y) => Image.GetPixel(x, y);

    public void SetPixel(int x, int y, Color color) => Image.SetPixel(x, y, color);

    /// <summary>Resizes to an empty (transparent) image of the new size.</summary>
    public void Reinitialize(int width, int height)
    {
        Image = new PixelImage(width, height);
        Touch();
    }

    /// <summary>Marks the pixels as changed so the back end uploads them again.</summary>
    public void Apply() => Touch();

    public byte[] EncodeToPng() => PngCodec.Encode(Image);

    /// <summary>Copies pixels of <see cref="RenderTexture.Active"/> (the window when none is active) into this texture.</summary>
    public void ReadPixels(Rect area, int destX, int destY) => ReadPixels(RenderTexture.Active, area, destX, destY);

    /// <summary>
    /// Copies pixels of a render texture (or of the window when <paramref name="source"/> is none) into this texture
    /// at (<paramref name="destX"/>, <paramref name="destY"/>). Without a graphics device nothing was drawn, and the
    /// pixels stay as they are.
    /// </summary>
    public void ReadPixels(RenderTexture? source, Rect area, int destX, int destY)
    {
        if (source is { IsDestroyed: true }) throw new InvalidOperationException("Cannot read from a released render texture.");
        var device = RenderWorld.Current.Device;
        if (device is null) return;
        var full = source is null ? device.CaptureScreen() : device.ReadPixels(source);
        var part = full.Crop((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        Image.Blit(part, destX, destY);
    }
}

/// <summary>A texture that cameras draw into; its pixels live on the graphics device until read back.</summary>
public sealed class RenderTexture : Texture
{
    private int width;
    private int height;

    public RenderTexture(int width, int height, int depthBits = 24, string? name = null)
        : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}.");
        this.width = width;
        this.height = height;
        DepthBits = depthBits;
    }

    public override int Width => width;

    public override int Height => height;

    public int DepthBits { get; }

    /// <summary>The render texture that pixel reads take from; none means the window.</summary>
    public static RenderTexture? Active
    {
        get => RenderWorld.Current.ActiveTarget;
        set => RenderWorld.Current.ActiveTarget = value;
    }

    /// <summary>Changes the size; the back end makes a new device texture for it.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        Touch();
    }

    /// <summary>Its pixels as drawn so far; none without a graphics device.</summary>
    public PixelImage? ReadPixels() => RenderWorld.Current.Device?.ReadPixels(this);

    public void Release() => EngineObject.Destroy(this);
}
