using Desktop.AndroidSide;
using Engine.Core;
using Engine.Devices;
using Engine.UI;
using Platform.Native;

namespace Desktop.Tests.AndroidSide;

/// <summary>The stand-in's message boxes and quit confirmation: drawn over the game, holding its input, answered a frame later.</summary>
public sealed class StandInDialogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the fixture and the list
    /// start fresh every time.
    /// </summary>
    private readonly StandInFixture f = new();
    private readonly List<string> heard = [];

    public void Dispose() => f.Dispose();

    /// <summary>The game's back key: Escape released (and the menu key not) asks the Android side to confirm quitting.</summary>
    private sealed class BackKey : Behaviour
    {
        public int Presses;

        protected override void LateUpdate()
        {
            // A release is visible for one frame only. Reading it in LateUpdate lets the overlay
            // deal with the key earlier in that frame, so a captured Escape does not count as a
            // press.
            if (!Input.GetKeyUp(KeyCode.Escape) || Input.GetKeyUp(KeyCode.Menu)) return;
            Presses++;
            VQNative.Instance.CallAction_Void(VQNativeAction.ACTION_VOID_CONFIRM_QUIT, "");
        }
    }

    [Fact]
    public void The_region_notice_shows_its_title_and_message_and_its_ok_comes_back_a_frame_later()
    {
        // The parameter is split at the bar into title and message; the tag -1 comes back
        // unchanged with the answer "O".
        f.Native.CallAction_Void_Callback(VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_OK, -1, "错误|本应用暂不支持在中国大陆地区使用",
            (tag, value) => heard.Add($"frame {f.Host.Host.Time.FrameCount}: {tag} {value}"));
        Assert.False(f.Overlay.IsShowing);
        f.Host.RunFrame();
        var dialog = Assert.IsType<DialogLayer>(f.Overlay.Current);
        Assert.Equal(("错误", "本应用暂不支持在中国大陆地区使用"), (dialog.Title, dialog.Message));
        Assert.True(Input.State.IsCaptured);

        f.Click("OK");
        // Click runs two frames, press and release, and the box closes on the release. The frame
        // number is taken there, so the expected entry carries the number after it.
        var answered = f.Host.Host.Time.FrameCount;
        Assert.False(f.Overlay.IsShowing);
        Assert.Empty(heard);
        f.Host.RunFrames(2);
        Assert.False(Input.State.IsCaptured);
        Assert.Equal([$"frame {answered + 1}: -1 O"], heard);
    }

    [Fact]
    public void A_yes_no_question_answers_with_its_tag_and_requests_wait_their_turn()
    {
        f.Native.ShowMessageBoxYesNo("First", "Sure?", 5, (tag, value) => heard.Add($"first {tag} {value}"));
        f.Host.RunFrame();
        f.Native.ShowMessageBoxYesNo("Second", "Really?", 6, (tag, value) => heard.Add($"second {tag} {value}"));
        f.Host.RunFrame();
        Assert.Equal("First", f.Overlay.Current!.Title);
        // The first box answers with its own tag 5 and "N", but the callback registered last
        // receives them, hence "second 5 N" below.
        f.Click("No");
        f.Host.RunFrame();
        Assert.Equal("Second", f.Overlay.Current!.Title);
        f.Tap(KeyCode.Return);
        f.Host.RunFrames(2);
        // One callback waits per action code: the second question replaced the first one's, and the first answer
        // to arrive takes it.
        Assert.Equal(["second 5 N"], heard);
        Assert.Equal(["First|Sure?", "Second|Really?"], f.Sent(VQNativeAction.ACTION_VOID_CALLBACK_DIALOG_YESNO));
    }

    [Fact]
    public void Escape_on_the_game_asks_to_quit_once_escape_again_cancels_and_quit_quits()
    {
        var back = new Entity("Game").AddComponent<BackKey>();
        f.Native.OnUserConfirmQuit = () => heard.Add("confirm");
        // The tap's own frame lets BackKey send the request; the dialog needs the next frame to
        // appear.
        f.Tap(KeyCode.Escape);
        f.Host.RunFrame();
        var dialog = Assert.IsType<DialogLayer>(f.Overlay.Current);
        Assert.True(dialog.IsQuit);

        // The dialog holds the keys: Escape now cancels it and the game does not hear a second back key.
        f.Tap(KeyCode.Escape);
        Assert.False(f.Overlay.IsShowing);
        Assert.Equal(1, back.Presses);
        // Extra frames give a wrongly queued quit time to show itself after the cancel.
        f.Host.RunFrames(3);
        Assert.False(f.Host.Host.QuitRequested);

        f.Tap(KeyCode.Escape);
        f.Host.RunFrame();
        f.Click("Quit");
        // The Quit click has closed the dialog, but the confirmation is still on its way; it
        // arrives within the next two frames, together with the quit request.
        Assert.Empty(heard);
        f.Host.RunFrames(2);
        Assert.Equal(["confirm"], heard);
        Assert.True(f.Host.Host.QuitRequested);
        // Three Escapes were tapped and two counted: the middle one went to the dialog.
        Assert.Equal(2, back.Presses);
        Assert.Equal(["", ""], f.Sent(VQNativeAction.ACTION_VOID_CONFIRM_QUIT));
    }

    [Fact]
    public void Two_back_keys_in_a_row_ask_only_once()
    {
        f.Native.CallAction_Void(VQNativeAction.ACTION_VOID_CONFIRM_QUIT, "");
        // Sent before any frame has run, so the first request is still waiting to be shown. Were
        // the second queued as well, another dialog would appear in the frames after the cancel.
        f.Native.CallAction_Void(VQNativeAction.ACTION_VOID_CONFIRM_QUIT, "");
        f.Host.RunFrame();
        f.Tap(KeyCode.Escape);
        f.Host.RunFrames(2);
        Assert.False(f.Overlay.IsShowing);
    }

    [Fact]
    public void Without_asking_the_back_key_quits_on_the_next_frame()
    {
        using var auto = new StandInFixture(new AndroidSideSettings { AskBeforeQuit = false });
        auto.Native.CallAction_Void(VQNativeAction.ACTION_VOID_CONFIRM_QUIT, "");
        Assert.False(auto.Host.Host.QuitRequested);
        auto.Host.RunFrame();
        Assert.True(auto.Host.Host.QuitRequested);
        Assert.False(auto.Overlay.IsShowing);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(300, 200)]
    public void A_dialog_fits_inside_the_window_whatever_its_shape(int width, int height)
    {
        // The size is set before the question is asked, and the two frames that follow let the
        // dialog open and be laid out. The cases cover a portrait window, a landscape one and one
        // too small for a roomy layout.
        Screen.State.SetSize(width, height);
        f.Native.ShowMessageBoxYesNo("A title", string.Concat(Enumerable.Repeat("A message long enough to wrap. ", 6)), 1, null);
        f.Host.RunFrames(2);
        var panel = Assert.IsType<DialogLayer>(f.Overlay.Current).Panel!;
        // Zero and One name opposite corners of the panel as fractions of its size; turned into
        // screen points they give its lowest and highest coordinates.
        var min = StandInOverlay.ScreenPoint(panel, System.Numerics.Vector2.Zero);
        var max = StandInOverlay.ScreenPoint(panel, System.Numerics.Vector2.One);
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= width && max.Y <= height, $"panel {min} to {max} in {width}x{height}");
        foreach (var label in new[] { "Yes", "No" })
        {
            var p = f.Overlay.ButtonScreenPosition(label)!.Value;
            Assert.True(p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y, $"{label} at {p}");
        }
        var body = panel.Entity.GetComponentsInChildren<Text>().Single(t => t.Value.StartsWith("A message", StringComparison.Ordinal));
        // The text's wanted height is compared with the room it was given; half a unit is allowed
        // for rounding.
        Assert.True(body.PreferredHeight <= body.RectTransform!.Rect.Height + 0.5f, "The message is cut off.");
    }
}
