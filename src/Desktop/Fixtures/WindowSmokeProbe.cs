using System.Globalization;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.Fixtures;

/// <summary>
/// Reports what a window test checks: after a few drawn frames it captures the window ("capture.png") and writes where
/// the target appears on screen ("probe.txt"), and draws the target alone into a render texture ("target.png"); the
/// lifecycle goes to "lifecycle.txt" (<see cref="LifecycleProbe"/>).
/// </summary>
public sealed class WindowSmokeProbe : LifecycleProbe
{
    public const int CaptureFrame = 30;

    public Transform? Target { get; set; }

    /// <summary>More "key x y" lines for probe.txt (the canvas fixture's sample points).</summary>
    public Func<string>? ExtraFacts { get; set; }

    private bool captured;

    protected override void LateUpdate()
    {
        // Capture once the frame before has been drawn.
        if (captured || Host.Current.Time.FrameCount < CaptureFrame || RenderWorld.Current.Device is not { } device) return;
        captured = true;
        Directory.CreateDirectory(OutputFolder);
        var image = device.CaptureScreen();
        File.WriteAllBytes(Path.Combine(OutputFolder, "capture.png"), PngCodec.Encode(image));
        var cam = Camera.Main!;
        RenderTarget(cam);
        var p = cam.WorldToScreenPoint(Target!.Position);
        var text = string.Create(CultureInfo.InvariantCulture,
            $"screen {image.Width} {image.Height}\ntarget {p.X:0.###} {p.Y:0.###}\nwindow {Raylib_cs.Raylib.GetWindowPosition().X:0} {Raylib_cs.Raylib.GetWindowPosition().Y:0}\n") + ExtraFacts?.Invoke();
        File.WriteAllText(Path.Combine(OutputFolder, "probe.txt.tmp"), text);
        File.Move(Path.Combine(OutputFolder, "probe.txt.tmp"), Path.Combine(OutputFolder, "probe.txt"), overwrite: true);
    }

    /// <summary>A second view of the target, drawn on request into a small render texture and read back ("target.png").</summary>
    private void RenderTarget(Camera main)
    {
        var e = new Entity("Target Camera");
        var cam = e.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 0.5f;
        cam.BackgroundColor = Engine.Mathematics.Color.Black;
        cam.Transform.Position = Target!.Position - main.Transform.Forward * 5f;
        cam.Transform.Rotation = main.Transform.Rotation;
        cam.TargetTexture = new RenderTexture(32, 32);
        cam.Enabled = false;
        cam.Render();
        var pixels = cam.TargetTexture.ReadPixels()!;
        File.WriteAllBytes(Path.Combine(OutputFolder, "target.png"), PngCodec.Encode(pixels));
        Destroy(e);
    }
}
