/*
 * Checks that promises settle once, pass rejections along and combine in order. Handlers run
 * synchronously, so results are read right after settling, without a host or frames.
 */
using Assets.Promises;

namespace Assets.Tests;

public class PromiseTests
{
    [Fact]
    public void A_promise_settles_once_and_runs_handlers_added_before_and_after()
    {
        var seen = new List<string>();
        var p = new Promise<int>();
        p.Then(v => seen.Add("early " + v));
        p.Resolve(1);
        // Later attempts to settle are ignored without an exception, so the value stays 1.
        p.Resolve(2);
        p.Reject(new InvalidOperationException("late"));
        p.Then(v => seen.Add("late " + v));
        Assert.Equal(["early 1", "late 1"], seen);
        Assert.Equal(PromiseState.Resolved, p.State);
    }

    [Fact]
    public void Rejections_pass_along_chains_and_a_throwing_handler_rejects_its_result()
    {
        var failed = Promise<int>.Rejected(new InvalidOperationException("no"));
        Exception? caught = null;
        // The handler is skipped for a rejected promise, and the same error reaches the promise
        // that Then returned.
        failed.Then(v => Promise<string>.Resolved(v.ToString(System.Globalization.CultureInfo.InvariantCulture))).Catch(e => caught = e);
        Assert.Equal("no", caught!.Message);

        var thrown = Promise<int>.Resolved(3).Then(_ => throw new ArgumentException("handler"));
        Assert.Equal(PromiseState.Rejected, thrown.State);
        Assert.Equal("handler", thrown.Error!.Message);

        // An exception in the constructor's body becomes a rejection instead of escaping to the
        // caller.
        var body = new Promise<int>((_, _) => throw new FormatException("body"));
        Assert.IsType<FormatException>(body.Error);
    }

    [Fact]
    public void All_keeps_the_order_of_its_promises_and_rejects_with_the_first_rejection()
    {
        var a = new Promise<int>();
        var b = new Promise<int>();
        var all = Promise<int>.All([a, b]);
        // Settles the second promise first, so that order of completion and order of position
        // differ.
        b.Resolve(2);
        Assert.Equal(PromiseState.Pending, all.State);
        a.Resolve(1);
        Assert.Equal([1, 2], all.Value!);

        var c = new Promise<int>();
        // The combined promise is rejected while c is still pending, so c's later error cannot
        // replace the first.
        var rejected = Promise<int>.All([c, Promise<int>.Rejected(new InvalidOperationException("first"))]);
        c.Reject(new InvalidOperationException("second"));
        Assert.Equal("first", rejected.Error!.Message);
        Assert.Empty(Promise<int>.All([]).Value!);
    }
}
