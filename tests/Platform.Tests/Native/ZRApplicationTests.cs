/*
 * Runs the application component in a test host and checks its life across a scene change, its
 * frame stamp and its part in passing messages to the bridge. A message is one text with three
 * fields joined by "#$#": the tag, the value and the action code. It is addressed to the
 * application entity by name, waits for a later frame, and then reaches VQNative, which hands it
 * to a request's callback, to the more-game event or to the extra handler. Some tests skip that
 * route and call the bridge directly.
 */
using Engine.Core;
using Engine.Native;
using Platform.Native;
using TestSupport;

namespace Platform.Tests.Native;

/// <summary>The application component: one kept instance, the frame stamp, and the way in for the Android side's messages.</summary>
public sealed class ZRApplicationTests : IDisposable
{
    private readonly TestHost host = new(PlatformModule.WithDependencies);

    public void Dispose() => host.Dispose();

    /// <summary>Stands where the game's start-up component stands: it initialises once, from its accepted awake.</summary>
    private sealed class StartUp : ZRApplication
    {
        /// <summary>
        /// Static, so that the counts cover both instances the test creates.
        /// </summary>
        public static int Initialized;
        public static int Started;

        protected override bool SuperOnAwake()
        {
            // The base refuses a second instance, and returning here keeps it from being counted
            // as initialised.
            if (!base.SuperOnAwake()) return false;
            Initialized++;
            return true;
        }

        protected override void OnApplicationStart() => Started++;
    }

    [Fact]
    public void Loading_the_first_scene_again_keeps_the_first_instance_and_starts_nothing_twice()
    {
        // The counters are static and outlive a test, so they are cleared before the first
        // instance wakes.
        StartUp.Initialized = StartUp.Started = 0;
        var first = new Entity("ApplicationScene").AddComponent<StartUp>();
        host.RunFrame();
        Assert.Equal(60, host.Host.Time.TargetFrameRate);

        // The replacement becomes active before the old scene is unloaded, so the next entity
        // lands in the new scene. It has the same name, as when the first scene is loaded again.
        var old = host.Host.Scenes.ActiveScene;
        host.Host.Scenes.SetActive(host.Host.Scenes.CreateScene("ApplicationScene", 0));
        host.Host.Scenes.Unload(old);
        var second = new Entity("ApplicationScene").AddComponent<StartUp>();
        // Running frames gives a wrongly accepted second instance the chance to start, which the
        // counts below would show.
        host.RunFrames(2);

        Assert.Same(first, ZRApplication.AppInstance);
        Assert.True(second.IsDestroyed);
        Assert.Equal((1, 1), (StartUp.Initialized, StartUp.Started));
        Assert.Single(host.Errors, e => e.Contains("only one instance", StringComparison.Ordinal));
        var named = host.Host.Scenes.AllWithPersistent().SelectMany(s => s.RootEntities).Where(e => e.Name == ZRApplication.EntityName);
        Assert.Single(named);
        Assert.Same(host.Host.Scenes.PersistentScene, first.Entity.Scene);
    }

    [Fact]
    public void Busy_is_true_before_the_first_frame_and_once_a_frame_budget_has_passed_since_the_stamp()
    {
        var app = new Entity("App").AddComponent<ZRApplication>();
        Assert.True(app.Busy);
        host.RunFrame();
        Assert.Equal((float)host.Host.Time.RealtimeSinceStartup, app.RealTimeAtFrameStartSinceStartup);
        // The clock moves only by hand here. At 60 frames a second a frame lasts about 16.7 ms, so
        // 10 ms after the stamp is within the budget and 20 ms is past it.
        host.Clock.Advance(0.010);
        Assert.False(app.Busy);
        host.Clock.Advance(0.010);
        Assert.True(app.Busy);
    }

    [Fact]
    public void A_message_to_the_application_entity_reaches_the_bridge_unchanged_on_a_later_frame()
    {
        new Entity("App").AddComponent<ZRApplication>();
        host.RunFrame();
        var seen = new List<string>();
        VQNative.Instance.handleMessageExtra = (action, message) => seen.Add($"{action} {message}");
        NativeBridge.SendMessage(ZRApplication.EntityName, "Native_Callback", "3#$#a b#$#900");
        // An empty text splits into one field instead of three, so it ends in the warning checked
        // below and never reaches the handler.
        NativeBridge.SendMessage(ZRApplication.EntityName, "Native_Callback", "");
        // Sending only queues the message; nothing is delivered until a frame runs.
        Assert.Empty(seen);
        host.RunFrames(2);
        Assert.Equal(["900 3#$#a b#$#900"], seen);
        Assert.Contains(host.Warnings, w => w.Contains("1 fields", StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_arrives_a_frame_after_its_request_at_its_own_callback_once()
    {
        new Entity("App").AddComponent<ZRApplication>();
        host.RunFrame();
        NativeBridge.Register(VQNative_Android.EngineClass, new EchoSide());
        var heard = new List<string>();
        VQNative.Instance.CallAction_Void_Callback(VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK, -1, "title|message",
            (tag, value) => heard.Add($"frame {host.Host.Time.FrameCount}: {tag} {value}"));
        // Read before any frame runs, so it is the frame of the request. Three frames follow
        // although the answer is due after one, so a second delivery would show up in the list.
        var asked = host.Host.Time.FrameCount;
        Assert.Empty(heard);
        host.RunFrames(3);
        Assert.Equal([$"frame {asked + 1}: -1 O"], heard);
    }

    /// <summary>Answers every request with an OK message, the way the Android side does: later, to the application entity.</summary>
    private sealed class EchoSide : INativeClass
    {
        public object? CallStatic(string method, object?[] args)
        {
            // The arguments are action, tag and parameter, while the message wants the tag first
            // and the action last. The dialog request above therefore comes back as "-1#$#O#$#7".
            NativeBridge.SendMessage(ZRApplication.EntityName, "Native_Callback", $"{args[1]}#$#O#$#{args[0]}");
            return null;
        }
    }

    [Fact]
    public void More_game_answers_reach_the_instance_and_are_consumed_without_one()
    {
        var extra = 0;
        VQNative.Instance.handleMessageExtra = (_, _) => extra++;
        // No application component exists yet. The message must still be used up and not fall
        // through to the extra handler, which the zero count at the end confirms.
        VQNative.Instance.Native_Callback("0#$##$#68");
        var app = new Entity("App").AddComponent<ZRApplication>();
        var events = new List<ZRApplication.MoreGameEvent>();
        app.onMoreGameEventCallback += events.Add;
        VQNative.Instance.Native_Callback("0#$##$#69");
        VQNative.Instance.Native_Callback("0#$##$#70");
        Assert.Equal([ZRApplication.MoreGameEvent.Close, ZRApplication.MoreGameEvent.Selected], events);
        Assert.Equal(0, extra);
    }
}
