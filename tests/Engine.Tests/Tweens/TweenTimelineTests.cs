/*
 * Runs tweens, sequences and delayed calls on a test host and checks their values and callbacks at
 * chosen moments. A test typically builds a tween, moves time on with host.Step (seconds) or
 * host.RunFrame (one frame), then compares the tweened value with a hand-computed one. Callbacks
 * write to the shared calls list, so a single comparison proves which ran, how often and in what
 * order. Disposing the host ends each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using TestSupport;

namespace Engine.Tests.Tweens;

public sealed class TweenTimelineTests : IDisposable
{
    /// <summary>
    /// The length of one host frame in seconds. A power of two is exact in binary, so sums of
    /// frames land on times such as 0.25 without rounding drift.
    /// </summary>
    private const float Step = 1f / 64f;
    private readonly TestHost host = new();
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    [Fact]
    public void OutBackScaleOfThreeTenthsFollowsTheCurveFrameByFrameAndCompletesOnce()
    {
        var t = new Entity("box").Transform;
        t.LocalScale = Vector3.Zero;
        var completes = 0;
        t.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).OnComplete(() => completes++);

        var overshot = false;
        for (var frame = 1; frame <= 25; frame++)
        {
            host.RunFrame();
            // Time is capped at the duration, since frames 20 to 25 lie beyond 0.3 s and must go
            // on showing the end value.
            var expected = Easing.Evaluate(Ease.OutBack, Math.Min(frame * Step / 0.3f, 1f));
            Assert.Equal(expected, t.LocalScale.X, 5);
            Assert.Equal(t.LocalScale.X, t.LocalScale.Y);
            // OutBack passes its end on the way (about 1.088 at half time), so a setter that
            // clamped to the target would be caught here.
            overshot |= t.LocalScale.X > 1.05f;
            // 0.3 s is 19.2 frames: the tween ends in frame 20.
            Assert.Equal(frame >= 20 ? 1 : 0, completes);
        }
        Assert.True(overshot);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.False(Tweening.IsTweening(t));
    }

    [Fact]
    public void SequenceWithJoinIntervalAndCallbackKeepsItsTimeline()
    {
        var t = new Entity("mover").Transform;
        // The timeline: move 0 to 0.25 and scale 0 to 0.5 run together, the interval fills 0.5 to
        // 0.75, the callback sits at 0.75 and the move back runs 0.75 to 1. The interval starts
        // after the longer joined tween, not after the move it was joined to.
        var s = Tweening.Sequence()
            .Append(t.TweenLocalMoveX(10f, 0.25f).SetEase(Ease.Linear))
            .Join(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => calls.Add($"callback x={t.LocalPosition.X}"))
            .Append(t.TweenLocalMoveX(0f, 0.25f).SetEase(Ease.Linear).OnComplete(() => calls.Add("back")))
            .OnComplete(() => calls.Add("sequence"));
        Assert.Equal(1f, s.Duration);

        // At 0.125 s the move is half done (5 of 10) and the scale a quarter done (1 + 0.25).
        host.Step(0.125);
        Assert.Equal(5f, t.LocalPosition.X, 5);
        Assert.Equal(1.25f, t.LocalScale.X, 5);
        host.Step(0.375);
        Assert.Equal(10f, t.LocalPosition.X, 5);
        Assert.Equal(2f, t.LocalScale.X, 5);
        // Stops one frame short of 0.75 s to prove the callback doesn't run early; the next frame
        // reaches it exactly.
        host.Step(0.25 - Step);
        Assert.Empty(calls);
        host.RunFrame();
        Assert.Equal(["callback x=10"], calls);
        host.Step(0.125);
        Assert.Equal(5f, t.LocalPosition.X, 5);
        host.Step(0.125);
        Assert.Equal(0f, t.LocalPosition.X, 5);
        Assert.Equal(["callback x=10", "back", "sequence"], calls);
        Assert.True(s.IsKilled);
        // Extra frames after the end show that a finished sequence calls nothing again.
        host.RunFrames(4);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void KillByIdStopsWhereItIsAndKillWithCompleteJumpsToTheEnd()
    {
        float a = 0, b = 0;
        Tweening.To(() => a, v => a = v, 100f, 1f).SetEase(Ease.Linear).SetId("Main_Money").OnComplete(() => calls.Add("a"));
        Tweening.To(() => b, v => b = v, 100f, 1f).SetEase(Ease.Linear).SetId("ZoomToTargetSize").OnComplete(() => calls.Add("b"));
        host.Step(0.25);

        Assert.True(Tweening.IsTweening("Main_Money"));
        // Kill returns how many tweens it ended. Without complete the value stays where it was, at
        // 25 after a quarter of the second, and OnComplete isn't run.
        Assert.Equal(1, Tweening.Kill("Main_Money"));
        Assert.Equal(1, Tweening.Kill("ZoomToTargetSize", complete: true));
        Assert.Equal(25f, a, 4);
        Assert.Equal(100f, b);
        Assert.Equal(["b"], calls);
        Assert.False(Tweening.IsTweening("Main_Money"));
        Assert.False(Tweening.IsTweening("ZoomToTargetSize"));

        // Runs past the original end of both tweens, so one that had only been hidden from the id
        // lookup would still move its value or log.
        host.Step(1);
        Assert.Equal(25f, a, 4);
        Assert.Equal(["b"], calls);
        Assert.Equal(0, Tweening.Kill("Main_Money"));
    }

    [Fact]
    public void KillByTargetAndCompleteOfASequenceRunsItsRemainingCallbacks()
    {
        var t = new Entity("star").Transform;
        // The sequence and its moves all act on t, yet Kill below counts 1: nested tweens go with
        // their sequence and aren't counted separately.
        Tweening.Sequence().SetTarget(t)
            .Append(t.TweenLocalMoveY(50f, 0.5f))
            .AppendCallback(() => calls.Add("half"))
            .Append(t.TweenLocalMoveY(80f, 0.5f))
            .AppendCallback(() => calls.Add("end"));
        // Stops before the first callback at 0.5 s, so completing has to pass over both callbacks,
        // in timeline order.
        host.Step(0.25);
        Assert.Equal(1, Tweening.Kill(t, complete: true));
        Assert.Equal(80f, t.LocalPosition.Y, 4);
        Assert.Equal(["half", "end"], calls);
    }

    [Fact]
    public void RelativeFromShowsTheOffsetAtOnceAndReturnsToTheCurrentValue()
    {
        var t = new Entity("tip").Transform;
        t.LocalPosition = new Vector3(0, 100, 0);
        // The start becomes 100 - 45 = 55 and the end is the current 100. The start is applied at
        // once, before a frame runs, and halfway the value is 55 + 22.5 = 77.5.
        t.TweenLocalMoveY(-45f, 0.5f).From(relative: true).SetEase(Ease.Linear);
        Assert.Equal(55f, t.LocalPosition.Y);
        host.Step(0.25);
        Assert.Equal(77.5f, t.LocalPosition.Y, 4);
        host.Step(0.25);
        Assert.Equal(100f, t.LocalPosition.Y, 4);

        // Relative (not "from"): the end is an offset from the value the tween finds when it starts.
        t.TweenLocalMoveY(200f, 0.5f).SetRelative().SetDelay(0.25f).SetEase(Ease.Linear);
        // Changed after the tween was made but during its delay. The end is 10 + 200 = 210; an
        // offset taken at creation would have given 300.
        t.LocalPosition = new Vector3(0, 10, 0);
        host.Step(0.75);
        Assert.Equal(210f, t.LocalPosition.Y, 4);
    }

    [Fact]
    public void DestroyedTargetKillsTheTweenWithoutItsCallbacks()
    {
        var entity = new Entity("coin");
        var t = entity.Transform;
        t.TweenLocalMoveX(100f, 1f).OnUpdate(() => calls.Add("update")).OnComplete(() => calls.Add("complete"));
        Tweening.Sequence().SetTarget(t).AppendInterval(0.5f).AppendCallback(() => calls.Add("sequence"));
        host.RunFrame();
        // The running tween has logged an update by now. This entry, and whatever is logged in the
        // frame of the destruction, is dropped so that only later calls count.
        calls.Clear();
        EngineObject.Destroy(entity);
        host.RunFrame();
        calls.Clear();

        // Long enough for the move and the sequence to have ended had they lived on. The error
        // check further down also shows that nothing threw on the destroyed target.
        host.Step(1.5);
        Assert.Empty(calls);
        Assert.False(Tweening.IsTweening(t));
        Assert.Equal(0, Tweening.Kill(t, complete: true));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void DelayedCallFollowsTheTimeScaleUnlessToldToIgnoreIt()
    {
        Tweening.DelayedCall(0.5f, () => calls.Add("scaled"));
        Tweening.DelayedCall(0.5f, () => calls.Add("unscaled"), ignoreTimeScale: true);
        host.Host.Time.TimeScale = 0f;
        host.Step(1);
        Assert.Equal(["unscaled"], calls);

        // At scale 5 a frame adds 5/64 s, so six frames count 0.46875 s, just short of 0.5, and
        // the seventh passes it.
        host.Host.Time.TimeScale = 5f;
        host.Step(0.1 - Step);
        Assert.Equal(["unscaled"], calls);
        host.RunFrame();
        Assert.Equal(["unscaled", "scaled"], calls);
    }

    private sealed class Scheduler : Behaviour
    {
        /// <summary>
        /// Set by the test after AddComponent, which is early enough because it is first read in a
        /// later frame.
        /// </summary>
        public List<string>? Calls;
        private bool done;

        protected override void Update()
        {
            // Schedules in the first update only; otherwise each frame would add another call.
            if (done) return;
            done = true;
            Tweening.DelayedCall(2 * Step, () => Calls!.Add($"fired at frame {Host.Current.Time.FrameCount}"));
        }
    }

    [Fact]
    public void TweenMadeDuringAFrameStartsCountingInTheNextFrame()
    {
        new Entity("s").AddComponent<Scheduler>().Calls = calls;
        host.RunFrames(4);
        // Made in frame 1 (its first update); it counts frames 2 and 3 only.
        Assert.Equal(["fired at frame 3"], calls);
    }

    [Fact]
    public void IsTweeningAskedFromItsOwnCompleteSaysNo()
    {
        var t = new Entity("button").Transform;
        // Starts as null so that a callback that never ran fails the check too, because
        // Assert.False rejects null.
        bool? seen = null;
        t.TweenScale(1f, 0.1f).SetId("common_button_rotate").OnComplete(() => seen = Tweening.IsTweening("common_button_rotate"));
        host.Step(0.2);
        Assert.False(seen);
    }

    /// <summary>
    /// Two rounds of 0.25 s. At 0.3125 s the second round is a quarter done: Restart shows 0.25,
    /// Yoyo runs back to 0.75 and Incremental adds the first round for 1.25. At 1.0 s, long after
    /// the end, Yoyo rests at its start and Incremental at 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.375, 0.5)]
    [InlineData(LoopType.Yoyo, 0.375, 0.5)]
    [InlineData(LoopType.Yoyo, 0.3125, 0.75)]
    [InlineData(LoopType.Restart, 0.3125, 0.25)]
    [InlineData(LoopType.Incremental, 0.3125, 1.25)]
    [InlineData(LoopType.Incremental, 1.0, 2.0)]
    [InlineData(LoopType.Yoyo, 1.0, 0.0)]
    public void LoopsRunTheirRoundsByType(LoopType type, double at, float expected)
    {
        float v = 0;
        Tweening.To(() => v, x => v = x, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(2, type);
        host.Step(at);
        Assert.Equal(expected, v, 4);
    }

    [Fact]
    public void LongAndFloatTweensWithSettersRoundAndFinishExactly()
    {
        long money = 0;
        var camera = 5f;
        Tweening.To(() => money, x => money = x, 1000L, 1f).SetEase(Ease.Linear);
        Tweening.Float(5f, 12f, 0.5f, x => camera = x).SetEase(Ease.InOutSine);
        host.Step(0.25);
        // A quarter of 1000 in whole units. The final values are compared without tolerance, so
        // the last frame must write the end value itself.
        Assert.Equal(250L, money);
        Assert.Equal(5f + 7f * Easing.Evaluate(Ease.InOutSine, 0.5f), camera, 4);
        host.Step(1);
        Assert.Equal(1000L, money);
        Assert.Equal(12f, camera);
    }

    [Fact]
    public void FastRotationTakesTheShortWayAndBeyond360SpinsAsGiven()
    {
        var a = new Entity("needle").Transform;
        a.LocalEulerAngles = new Vector3(0, 0, 350);
        // From 350 to 10 the short way is +20 degrees through 0, not -340, so halfway the needle
        // points at 0.
        a.TweenLocalRotate(new Vector3(0, 0, 10), 0.5f).SetEase(Ease.Linear);
        var b = new Entity("wheel").Transform;
        var spins = new List<float>();
        b.TweenLocalRotate(new Vector3(0, 0, 720), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear)
            .OnUpdate(() => spins.Add(b.LocalEulerAngles.Z));
        host.Step(0.25);
        // The angle may read just above 0 or just below 360; the smaller distance accepts both.
        Assert.Equal(0f, MathF.Min(a.LocalEulerAngles.Z, 360f - a.LocalEulerAngles.Z), 2);
        Assert.Equal(180f, b.LocalEulerAngles.Z, 2);
        host.Step(1);
        Assert.Equal(10f, a.LocalEulerAngles.Z, 2);
        // The steps cover 80 frames, but the tween lasts only 64 of them: one update a frame, the
        // last included, and none after the end.
        Assert.Equal(64, spins.Count);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndEndsOnlyItsTween()
    {
        float a = 0, b = 0;
        Tweening.To(() => a, v => a = v, 1f, 0.1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tweening.To(() => b, v => b = v, 1f, 0.1f);
        host.Step(0.2);
        Assert.Equal(1f, b);
        // Exactly one entry shows that the first throw ended the tween; had it run on, it would
        // have thrown again in the next frame.
        Assert.Single(host.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void LoopingSequenceRewindsItsTweensAndFiresItsCallbacksEachRound()
    {
        float v = 0;
        var rounds = 0;
        Tweening.Sequence()
            .AppendCallback(() => calls.Add($"start {v}"))
            .Append(Tweening.To(() => v, x => v = x, 4f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => calls.Add($"end {v}"))
            .SetLoops(3)
            .OnComplete(() => rounds++);
        // One whole round and half of the second: v is halfway from 0 to 4.
        host.Step(0.25 + 0.125);
        Assert.Equal(2f, v, 4);
        host.Step(0.5);
        Assert.Equal(4f, v);
        Assert.Equal(1, rounds);
        // "start 0" in the later rounds shows that v is rewound before the callback at the start
        // of the round runs.
        Assert.Equal(["start 0", "end 4", "start 0", "end 4", "start 0", "end 4"], calls);
    }
}
