/*
 * Checks the promotional-video mode through simulated keys on a plain interface scene. A key chord
 * unlocks the mode and hides the open panel, then a second key shows it again, and the result is
 * read from the canvas groups above one of the panel's texts.
 */
using Engine.Devices;
using Engine.UI;
using Game.Core;
using Game.UI;
using Platform.PromoVideo;

namespace Game.Tests.UI;

/// <summary>The promotional-video mode in the game: the architecture makes it at start-up and the panels take part.</summary>
public sealed class PromoVideoModeTests : IDisposable
{
    private readonly InterfaceScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Once_unlocked_F1_hides_the_open_panels_and_F2_shows_them_while_they_still_take_taps()
    {
        var system = Quorravendel.Interface.GetSystem<UAVideoUISystem>();
        Assert.Same(UAVideoUISystem.Instance, system);
        var panel = Quorravendel.Interface.GetSystem<UISystem>().Open<UIMainPanel>()!;
        scene.Host.RunFrame();
        var text = panel.moneyText!.Transform;

        Hold(KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.V, KeyCode.F1);
        var (alpha, interactable, blocks) = CanvasGroup.Evaluate(text);
        // Alpha 0 with the other two flags still true means the panel is invisible but goes on
        // taking taps.
        Assert.Equal((0f, true, true), (alpha, interactable, blocks));

        // F2 is pressed without the other keys, so the unlocking has to outlast the frame of the
        // chord.
        Hold(KeyCode.F2);
        Assert.Equal(1f, CanvasGroup.Evaluate(text).Alpha);
    }

    /// <summary>
    /// Holds the keys down together for one frame. They are released after it, so the next frame
    /// run sees them up.
    /// </summary>
    private void Hold(params KeyCode[] keys)
    {
        foreach (var k in keys) scene.Device.HoldKey(k);
        scene.Host.RunFrame();
        foreach (var k in keys) scene.Device.ReleaseKey(k);
    }
}
