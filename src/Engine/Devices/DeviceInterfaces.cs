using Engine.Rendering;

namespace Engine.Devices;

// What a back end implements to run the host on a real machine; the window back end implements all of them, and the
// headless host runs without any (no drawing, a scripted or no input device, the in-memory clipboard).

/// <summary>The window side of drawing: what the world model asks of a real graphics device.</summary>
public interface IGraphicsDevice
{
    /// <summary>Draws one camera now into its target texture (or the screen when it has none).</summary>
    void RenderCamera(Camera camera);

    /// <summary>Copies a render texture's pixels back into a CPU image (bottom row first, like screen points).</summary>
    PixelImage ReadPixels(RenderTexture texture);

    /// <summary>The last frame drawn to the window.</summary>
    PixelImage CaptureScreen();
}

/// <summary>A source of input (the window back end, or a scripted device in tests and tools).</summary>
public interface IInputDevice
{
    /// <summary>Fills the cleared sample with the device's state for the frame that starts now.</summary>
    void Sample(InputSample sample);
}

/// <summary>The system clipboard.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
