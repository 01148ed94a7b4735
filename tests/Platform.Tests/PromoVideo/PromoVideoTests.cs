/*
 * Drives the interface-hiding mode by holding keys on a manual input device, one frame at a time.
 * The constructor prepares the scenes and then creates an architecture, which registers the
 * UAVideoUISystem under test. Agents add themselves to that system's list, and its helper script
 * reads the keys: the chord sets isEnable, after which F1 sets the alpha of the listed groups to 0
 * and F2 to 1. Agents need a frame to join or leave, so the tests run one before they look at the
 * list.
 */
using Engine.Core;
using Engine.Devices;
using Engine.Scenes;
using Engine.UI;
using Foundation.Architecture;
using Platform.PromoVideo;
using TestSupport;

namespace Platform.Tests.PromoVideo;

/// <summary>The promotional-video mode: the unlock chord, F1 and F2 over the registered groups, and the agents' lifetimes.</summary>
public sealed class PromoVideoTests : IDisposable
{
    private readonly TestHost host = new(PlatformModule.WithDependencies, TestContent.Own);
    private readonly ManualInputDevice keys = new();

    public PromoVideoTests()
    {
        Input.SetDevice(host.Host, keys);
        // The build list names both scenes; Next needs a file because it is loaded by name, and
        // its empty root list keeps it from adding entities.
        host.WriteContent("Scenes/build.json", """{ "scenes": ["First", "Next"] }""");
        host.WriteContent("Scenes/Next.scene", """{ "roots": [] }""");
        SceneManager.BuildFirstScene("First", () => { });
        host.RunFrame();
        // Read only for its effect: it creates the architecture, whose Init registers the system.
        // Until then there is no system for the tests to use.
        _ = PromoArchitecture.Interface;
    }

    public void Dispose() => host.Dispose();

    private static UAVideoUISystem System => UAVideoUISystem.Instance!;

    [Fact]
    public void The_system_makes_its_key_reader_which_outlives_the_first_scene()
    {
        // As at start-up: the architecture is made, and the first scene replaced, within one frame.
        Assert.NotNull(System.helperScript);
        // No frame runs between creating the helper and this load, so the helper has to survive
        // the scene change without having had a frame of its own.
        SceneManager.LoadScene("Next");
        host.RunFrames(2);
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
        // Assert.NotNull looks only at the reference, whereas this goes through whatever != the
        // type defines.
        Assert.True(System.helperScript != null);
        Assert.Equal(UAVideoUISystem.HelperName, System.helperScript!.Entity.Name);
    }

    [Fact]
    public void F1_and_F2_do_nothing_until_the_chord_has_been_held_and_act_on_every_frame_after()
    {
        var group = Agent("Panel").canvasGroupScript;
        host.RunFrame();
        Press(KeyCode.F1);
        Assert.Equal(1f, group.Alpha);

        Press(KeyCode.LeftControl, KeyCode.LeftShift);
        Assert.False(System.helperScript!.isEnable);
        // The chord and F1 arrive in the same frame and the group is hidden at once, so the unlock
        // is handled before F1 is looked at.
        Press(KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.V, KeyCode.F1);
        Assert.True(System.helperScript.isEnable);
        Assert.Equal(0f, group.Alpha);

        Press(KeyCode.F2);
        Assert.Equal(1f, group.Alpha);
        Press(KeyCode.F1);
        Assert.Equal(0f, group.Alpha);
        // Both held: hidden, then shown in the same frame.
        Press(KeyCode.F1, KeyCode.F2);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_group_that_joins_after_hiding_keeps_its_own_alpha_until_the_next_hide()
    {
        Unlock();
        Agent("First");
        host.RunFrame();
        Press(KeyCode.F1);
        // Joins after the hide. Hiding is a single write to the groups listed at that moment, not
        // a lasting state, so the 0.7 stays until F1 is pressed again.
        var late = Agent("Late");
        late.canvasGroupScript.Alpha = 0.7f;
        host.RunFrame();
        Assert.Equal(0.7f, late.canvasGroupScript.Alpha);
        Press(KeyCode.F1);
        Assert.Equal(0f, late.canvasGroupScript.Alpha);
    }

    [Fact]
    public void Two_agents_on_one_object_change_it_twice_and_a_destroyed_one_is_passed_over()
    {
        var entity = new Entity("Twice");
        var first = entity.AddComponent<CanvasGroupAgent>();
        var second = entity.AddComponent<CanvasGroupAgent>();
        var gone = Agent("Gone");
        host.RunFrame();
        Assert.Equal([first, second, gone], System.Agents);
        Assert.Same(first.canvasGroupScript, second.canvasGroupScript);

        // One agent is removed as a component and the other along with its entity; both must leave
        // the list once a frame has run.
        EngineObject.Destroy(first);
        EngineObject.Destroy(gone.Entity);
        host.RunFrame();
        Assert.Equal([second], System.Agents);

        // Called directly, so neither the unlock nor the key reader is involved.
        System.HideUI();
        Assert.Equal(0f, second.canvasGroupScript.Alpha);
        // Only alpha changes: the group still takes taps.
        Assert.True(second.canvasGroupScript.Interactable && second.canvasGroupScript.BlocksRaycasts);
    }

    [Fact]
    public void The_unlock_chord_is_a_setting()
    {
        // Written after the constructor has created the system, so the setting must be read later
        // than that. It replaces the default chord instead of adding to it, as the next press
        // shows.
        host.WriteContent("Resources/UAVideoSetting.json", """{ "UnlockKeys": ["F5", "F6", "F7"] }""");
        Press(KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.V);
        Assert.False(System.helperScript!.isEnable);
        Press(KeyCode.F5, KeyCode.F6, KeyCode.F7);
        Assert.True(System.helperScript.isEnable);
    }

    private static CanvasGroupAgent Agent(string name) => new Entity(name, new RectTransform()).AddComponent<CanvasGroupAgent>();

    private void Unlock() => Press(KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.V);

    /// <summary>Holds the keys for one frame.</summary>
    private void Press(params KeyCode[] held)
    {
        foreach (var k in held) keys.HoldKey(k);
        host.RunFrame();
        // Releasing after the frame leaves no key held for the next call.
        foreach (var k in held) keys.ReleaseKey(k);
    }

    private sealed class PromoArchitecture : Architecture<PromoArchitecture>
    {
        protected override void Init() => RegisterSystem(new UAVideoUISystem());
    }
}
