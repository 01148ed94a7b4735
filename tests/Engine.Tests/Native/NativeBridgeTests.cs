/*
 * Checks the bridge between engine code and native classes, with a fake class standing on the
 * native side. Calls go straight to the registered class and may return a value at once, while
 * messages and callbacks coming back are queued and handled on the main thread in a later frame.
 * The fake, the receiver and the caller append to one static event list, whose order shows what
 * happened inside a call and what came afterwards. Failures are expected in the host's log, not as
 * exceptions.
 */
using Engine.Core;
using Engine.Native;
using TestSupport;

namespace Engine.Tests.Native;

public sealed class NativeBridgeTests : IDisposable
{
    private const string EngineClass = "zr.utils.VQLibraryAndroidEngine";
    /// <summary>
    /// Shared between tests because it is static, so the constructor clears it each time.
    /// </summary>
    private static readonly List<string> Events = [];
    private readonly TestHost host = new();
    private readonly FakeAndroid android = new();

    public NativeBridgeTests()
    {
        Events.Clear();
        NativeBridge.Register(EngineClass, android);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Answers action calls the way the Android side does: later, as a message to the application entity.</summary>
    private sealed class FakeAndroid : INativeClass
    {
        public object? CallStatic(string method, object?[] args)
        {
            // Written before the method is looked at, so a call that goes on to fail leaves an
            // entry too. Delegates are logged as a fixed word to keep the text predictable.
            Events.Add($"call {method}({string.Join(",", args.Select(a => a is Delegate ? "callback" : a))})");
            switch (method)
            {
                case "android_callaction_void":
                    return null;
                case "android_callaction_void_callback":
                    // The answer puts the second argument first and the first one last: a call
                    // with 7 and -1 sends -1#$#ok#$#7. It is sent from inside the call, which is
                    // the case where early delivery would show.
                    NativeBridge.SendMessage("_VQLibraryEngine_", "Native_Callback", $"{args[1]}#$#ok#$#{args[0]}");
                    return null;
                case "android_callaction_retstring":
                    return "1";
                case "with_callback":
                    var callback = (Action<string>)args[0]!;
                    // Waiting guarantees that the callback has been invoked before the call
                    // returns, so a caller that has heard nothing by then proves the bridge held
                    // it back.
                    Task.Run(() => callback("from a worker")).Wait();
                    return null;
                default:
                    // Stands for a native method that does not exist; the bridge has to turn the
                    // exception into a logged error.
                    throw new MissingMethodException(EngineClass, method);
            }
        }
    }

    private sealed class Receiver : Behaviour
    {
        [MessageReceiver]
        public void Native_Callback(string message) =>
            Events.Add($"frame {Host.Current.Time.FrameCount} message {message} on main {Environment.CurrentManagedThreadId == MainThread}");

        public void NotAReceiver(string message) => Events.Add("wrong " + message);

        /// <summary>
        /// Must be set by a test before a message arrives, or the recorded thread check compares
        /// with a leftover or zero value.
        /// </summary>
        public static int MainThread;
    }

    private sealed class Caller : Behaviour
    {
        protected override void Update()
        {
            // Acts in frame 2 alone, so the call happens once and its answer can be tied to frame
            // 3.
            if (Host.Current.Time.FrameCount != 2) return;
            NativeBridge.CallStatic(EngineClass, "android_callaction_void_callback", 7, -1, "title|message");
            Events.Add("call returned");
        }
    }

    [Fact]
    public void A_call_is_answered_as_a_message_on_the_next_frame_not_inside_the_call()
    {
        Receiver.MainThread = Environment.CurrentManagedThreadId;
        new Entity("_VQLibraryEngine_").AddComponent<Receiver>();
        new Entity("caller").AddComponent<Caller>();
        host.RunFrames(2);
        // No message entry lies between the call and its return, although the fake has already
        // sent the answer; it is counted as pending below.
        Assert.Equal(["call android_callaction_void_callback(7,-1,title|message)", "call returned"], Events);
        Assert.Equal(1, NativeBridge.PendingCount);
        host.RunFrame();
        Assert.Equal("frame 3 message -1#$#ok#$#7 on main True", Events[^1]);
        Assert.Equal(0, NativeBridge.PendingCount);
        host.RunFrames(2);
        // Two further frames add nothing, so the message was delivered once and not kept in the
        // queue.
        Assert.Equal(3, Events.Count);
    }

    [Fact]
    public void Strings_come_back_synchronously_and_void_calls_answer_nothing()
    {
        Assert.Equal("1", NativeBridge.CallStatic<string>(EngineClass, "android_callaction_retstring", 7050, ""));
        // A null answer is valid for a string request and is not reported as an error.
        Assert.Null(NativeBridge.CallStatic<string>(EngineClass, "android_callaction_void", 16, ""));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_callback_invoked_on_a_worker_runs_on_the_main_thread_on_a_later_frame()
    {
        var main = Environment.CurrentManagedThreadId;
        string? heard = null;
        var thread = 0;
        NativeBridge.CallStatic(EngineClass, "with_callback", new Action<string>(text =>
        {
            heard = text;
            thread = Environment.CurrentManagedThreadId;
        }));
        // The callback has already been invoked by now, but its body waits for the next frame.
        Assert.Null(heard);
        host.RunFrame();
        Assert.Equal("from a worker", heard);
        Assert.Equal(main, thread);
    }

    [Fact]
    public void Unregistered_classes_failing_calls_and_missing_receivers_log_instead_of_crashing()
    {
        Assert.Null(NativeBridge.CallStatic<string>("com.varoq.jni.ChannelUtils", "android_call_action_return_string", 1402, ""));
        Assert.Contains(host.Errors, e => e.Contains("com.varoq.jni.ChannelUtils is not registered"));

        NativeBridge.CallStatic(EngineClass, "no_such_method");
        Assert.Contains(host.Errors, e => e.Contains("no_such_method failed"));

        // The fake answers with the string "1", which is not converted to a number: the mismatch
        // is logged and the nullable result is null.
        Assert.Null(NativeBridge.CallStatic<int?>(EngineClass, "android_callaction_retstring", 1, ""));
        Assert.Contains(host.Errors, e => e.Contains("answered a String"));

        new Entity("other").AddComponent<Receiver>();
        NativeBridge.SendMessage("missing", "Native_Callback", "x");
        // The entity exists, but its method lacks the MessageReceiver mark, so this gives a
        // different warning from the missing entity above.
        NativeBridge.SendMessage("other", "NotAReceiver", "y");
        host.RunFrame();
        Assert.Contains(host.Warnings, w => w.Contains("no active entity named missing"));
        Assert.Contains(host.Warnings, w => w.Contains("has no receiver"));
        Assert.DoesNotContain("wrong y", Events);
    }

    [Fact]
    public void Messages_arrive_in_the_order_they_were_sent_and_the_reset_drops_registrations()
    {
        Receiver.MainThread = Environment.CurrentManagedThreadId;
        new Entity("_VQLibraryEngine_").AddComponent<Receiver>();
        for (var i = 0; i < 3; i++) NativeBridge.SendMessage("_VQLibraryEngine_", "Native_Callback", $"{i}#$##$#53");
        host.RunFrames(2);
        // Split at spaces, an entry reads frame, number, message, text, so index 3 is the text.
        // This works because the texts sent here contain no spaces.
        Assert.Equal(["0#$##$#53", "1#$##$#53", "2#$##$#53"], Events.Select(e => e.Split(' ')[3]));

        Host.ResetProcessForTests();
        Assert.False(NativeBridge.IsRegistered(EngineClass));
    }
}
