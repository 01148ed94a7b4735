using Engine.Core;
using Engine.Mathematics;

namespace Engine.Devices;

/// <summary>
/// The drawable surface of one host: its size in pixels, its density and the safe area. The back end writes it at
/// the input stage of each frame; headless hosts keep the portrait default so layout and cameras still have a size.
/// </summary>
public sealed class ScreenState
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 96f;

    private Rect? safeArea;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Pixels per inch; 0 when the device cannot tell.</summary>
    public float Dpi { get; set; } = DefaultDpi;

    /// <summary>The area free of notches and system bars, in pixels with a bottom-left origin (the whole surface on desktop).</summary>
    public Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    /// <summary>Raised after the size changed, with the new width and height.</summary>
    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    /// <summary>A host's screen (made on first use).</summary>
    public static ScreenState Of(Host host)
    {
        var s = host.GetService<ScreenState>();
        if (s is null) host.SetService(s = new ScreenState());
        return s;
    }
}

/// <summary>The current host's screen, for game code.</summary>
public static class Screen
{
    public static ScreenState State => ScreenState.Of(Host.Current);

    public static int Width => State.Width;

    public static int Height => State.Height;

    public static float Dpi => State.Dpi;

    public static Rect SafeArea => State.SafeArea;
}
