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

/// <summary>What a sound device pulls from: the host's mixer (see <c>Engine.Audio.AudioSystem</c>).</summary>
public interface IAudioRenderer
{
    /// <summary>Frames per second of what <see cref="Render"/> writes.</summary>
    int SampleRate { get; }

    /// <summary>Channels per frame of what <see cref="Render"/> writes (interleaved).</summary>
    int Channels { get; }

    /// <summary>
    /// Mixes the next frames into <paramref name="interleaved"/> (overwriting it) and moves the audio clock past them.
    /// Safe to call from the device's own thread.
    /// </summary>
    void Render(Span<float> interleaved);
}

/// <summary>
/// A sound device: it asks the mixer for the next frames whenever it needs them. The window back end streams them to
/// the speakers; without a device a sink paced by real time keeps the audio clock running; tests render by hand.
/// </summary>
public interface IAudioSink : IDisposable
{
    /// <summary>Starts pulling from <paramref name="renderer"/>, on any thread the device likes.</summary>
    void Start(IAudioRenderer renderer);

    /// <summary>
    /// Called on the main thread once per frame, after the frame's sound commands reached the mixer, with the frame's
    /// unscaled length; sinks that render on the main thread do it here.
    /// </summary>
    void Pump(double unscaledDeltaSeconds);
}
