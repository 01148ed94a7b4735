using Desktop.AndroidSide;
using Engine.Core;
using Engine.Devices;
using Game;
using Platform.Native;
using TestSupport;

namespace Desktop.Tests.AndroidSide;

/// <summary>
/// A test host with the game's modules, the application entity and the stand-in for the Android side, and a manual
/// input device for key presses and clicks on the stand-in's overlay.
/// </summary>
public sealed class StandInFixture : IDisposable
{
    public StandInFixture(AndroidSideSettings? settings = null, TestContent content = TestContent.Default)
    {
        Host = new TestHost(GameModule.WithDependencies, content);
        Input.SetDevice(Host.Host, Device);
        Side = DesktopAndroidSide.Install(settings ?? new AndroidSideSettings());
        App = new Entity("ApplicationScene").AddComponent<ZRApplication>();
        Host.RunFrame();
    }

    public TestHost Host { get; }

    public ManualInputDevice Device { get; } = new();

    public DesktopAndroidSide Side { get; }

    public ZRApplication App { get; }

    public VQNative Native => VQNative.Instance;

    public StandInOverlay Overlay => Side.Overlay;

    /// <summary>Presses and releases a key within one frame.</summary>
    public void Tap(KeyCode key)
    {
        Device.TapKey(key);
        Host.RunFrame();
    }

    /// <summary>Clicks the overlay's button with this label: press on one frame, release on the next.</summary>
    public void Click(string label)
    {
        var at = Overlay.ButtonScreenPosition(label) ?? throw new InvalidOperationException($"No button {label} is shown.");
        Device.MousePosition = at;
        Device.LeftButton = true;
        Host.RunFrame();
        Device.LeftButton = false;
        Host.RunFrame();
    }

    /// <summary>The calls of one action code the stand-in received, as their parameter texts.</summary>
    public IEnumerable<string> Sent(int action) => Side.Calls.Where(c => c.Action == action).Select(c => c.Param);

    public void Dispose() => Host.Dispose();
}
