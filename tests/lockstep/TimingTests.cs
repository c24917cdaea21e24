/*
 * Runs timers, coroutines and the main-thread queue on a fake clock, so that time passes only when
 * a test says so. Frame advances the clock and then updates the services once; callbacks note what
 * ran in _events, and failures show up in _log. The clock and the log are process-wide, so the
 * constructor replaces them and Dispose puts the system clock and the usual log handler back.
 */
using System.Collections;
using Kelvane.Lockstep.Timing;
using Microsoft.Extensions.Time.Testing;

namespace Kelvane.Lockstep.Tests;

[Collection(ProcessWide.Name)]
public sealed class TimingTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _events = [];

    public TimingTests()
    {
        LTime.Clock = _clock;
        Utils.StartServices();
        Frame(0);
    }

    public void Dispose()
    {
        LTime.Clock = TimeProvider.System;
        LTime.DoStart();
        _log.Dispose();
    }

    [Fact]
    public void A_delayed_call_waits_for_strictly_more_than_its_time()
    {
        LTimer.AfterSeconds(0.5f, () => _events.Add($"{LTime.realtimeSinceStartupMS}"));
        // The frames end at 0.25, 0.5, 0.625 and 1.625 s. At exactly 0.5 the call still waits, so
        // it runs at 625 ms, and the last frame does not run it again.
        Frame(0.25, 0.25, 0.125, 1);
        Assert.Equal(["625"], _events);
        Assert.Equal((1f, 1.625f), (LTime.deltaTime, LTime.timeSinceLevelLoad));
    }

    [Fact]
    public void Routines_keep_their_order_when_others_end_or_fail()
    {
        var runner = new CoroutineRunner();
        foreach (var (name, steps) in new[] { ("a", 2), ("fails", 9), ("b", 3), ("c", 2), ("d", 3) })
            runner.StartCoroutine(Routine(name, steps));
        // StartCoroutine has already run each routine to its first yield, so a has one step left
        // and b two. The clock stands still, yet each Update resumes them: the yielded wait does
        // not hold them back.
        _events.Clear();
        for (var i = 0; i < 4; i++)
            runner.Update();
        Assert.Equal(["a", "b", "c", "d", "b", "d"], _events);
        Assert.Single(_log.Errors);

        IEnumerator Routine(string name, int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                _events.Add(name == "fails" && i > 0 ? throw new IOException() : name);
                yield return new WaitForSecondsRealtime(100);
            }
        }
    }

    [Fact]
    public void A_wait_reports_whether_its_condition_came_in_time()
    {
        var ready = false;
        LTimer.WaitUntil(() => true, ok => _events.Add($"already {ok}"), 1);
        // With no time allowed the answer is False even though the condition holds.
        LTimer.WaitUntil(() => true, ok => _events.Add($"no time {ok}"), 0);
        LTimer.WaitUntil(() => ready, ok => _events.Add($"until {ok}"), 5);
        LTimer.WaitWhile(() => true, ok => _events.Add($"while {ok}"), 1);
        Frame(0.5, 0.5, 0.5);
        ready = true;
        Frame(0.5);
        Assert.Equal(["already True", "no time False", "while False", "until True"], _events);
    }

    [Fact]
    public void A_realtime_wait_measures_afresh_each_time()
    {
        var wait = new WaitForSecondsRealtime(1);
        for (var round = 0; round < 2; round++)
        {
            // Once the wait has ended, the next MoveNext starts a new second; an old deadline
            // would make round two fail here.
            Assert.True(wait.MoveNext());
            _clock.Advance(TimeSpan.FromSeconds(1));
            Assert.False(wait.MoveNext());
        }
    }

    [Fact]
    public void The_ticker_outlives_a_failing_subscriber()
    {
        var runner = new CoroutineRunner();
        runner.StartCoroutine(LTimer.StartTicker());
        LTimer.OnTickPerSeconds += Fail;
        for (var i = 0; i < 4; i++)
        {
            Frame(0.75);
            runner.Update();
        }
        // The event is static and would keep Fail for later tests.
        LTimer.OnTickPerSeconds -= Fail;
        Assert.Collection(_log.Errors, e => Assert.Contains("tick 1", e), e => Assert.Contains("tick 2", e));

        static void Fail(long tick) => throw new IOException($"tick {tick}");
    }

    [Fact]
    public void Each_queued_action_runs_once_even_if_one_fails_or_queues_another()
    {
        // The inner action is queued while the first update runs, so it waits for the second.
        LTimer.ExecuteOnMainThread(() => LTimer.ExecuteOnMainThread(() => _events.Add("later")));
        LTimer.ExecuteOnMainThread(() => throw new IOException());
        LTimer.ExecuteOnMainThread(() => _events.Add("third"));
        for (var i = 0; i < 3; i++)
        {
            LTimer.DoUpdate();
            _events.Add("|");
        }
        Assert.Equal(["third", "|", "later", "|", "|"], _events);
        Assert.Single(_log.Errors);
    }

    private void Frame(params double[] durations)
    {
        foreach (var seconds in durations)
        {
            _clock.Advance(TimeSpan.FromSeconds(seconds));
            Utils.UpdateServices();
        }
    }
}
