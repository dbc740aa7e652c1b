/*
 * Checks that timers, posted tasks and R3 streams advance only with the host's frames and call
 * back on the thread that steps it. Each step adds a fixed 0.1 s, so a test can predict the exact
 * frame of every callback without sleeping.
 */
using R3;
using TwistEndings.Runtime.Time;

namespace TwistEndings.Runtime.Tests;

public class TimeTests : IDisposable
{
    private readonly Hosting.HeadlessHost _host = new(contentRoot: TestContent.Root, fixedStep: 0.1f);
    private GameWorld World => _host.World;
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(ClockKind.Frame)]
    [InlineData(ClockKind.Wall)]
    public void A_wait_resumes_on_the_frame_thread_after_its_time(ClockKind clock)
    {
        var frameThread = Environment.CurrentManagedThreadId;
        // Stays -1 until the callback has run. The assignment follows the thread check, so a
        // callback on the wrong thread also leaves it at -1.
        var firedAt = -1L;
        World.Timers.After(0.35, () =>
        {
            Assert.Equal(frameThread, Environment.CurrentManagedThreadId);
            firedAt = World.Frame;
        }, clock);
        // Three steps reach 0.3 s, short of 0.35; the fourth reaches 0.4 s and fires, on frame 4.
        _host.Step(3);
        Assert.Equal(-1, firedAt);
        _host.Step();
        Assert.Equal(4, firedAt);
    }

    [Fact]
    public void A_repeating_timer_ticks_each_interval_until_disposed_and_a_failing_tick_is_logged()
    {
        var ticks = 0;
        var handle = World.Timers.Every(0, 0.01, () =>
        {
            ticks++;
            if (ticks == 3) throw new InvalidOperationException("tick failed");
        });
        _host.Step(); // 0.1 s: ticks at 0, 0.01 ... 0.1
        // The third tick counts before it throws, and the eight after it still run in the same
        // step.
        Assert.Equal(11, ticks);
        Assert.True(_host.Logs.Contains("tick failed"));
        handle.Dispose();
        _host.Step();
        Assert.Equal(11, ticks);
    }

    [Fact]
    public void A_posted_task_runs_next_frame_and_one_it_posts_waits_for_the_frame_after()
    {
        var log = new List<long>();
        World.Dispatcher.Post(() =>
        {
            log.Add(World.Frame);
            World.Dispatcher.Post(() => log.Add(World.Frame));
        });
        _host.Step();
        // The inner task was queued while frame 1 was running its tasks, so it is held for frame
        // 2.
        Assert.Equal(new long[] { 1 }, log);
        _host.Step();
        Assert.Equal(new long[] { 1, 2 }, log);
    }

    [Fact]
    public void A_task_posted_from_another_thread_runs_on_the_frame_thread()
    {
        var frameThread = Environment.CurrentManagedThreadId;
        var ranOn = 0;
        // Wait ensures the task is queued before the step that should run it.
        Task.Run(() => World.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId)).Wait();
        _host.Step();
        Assert.Equal(frameThread, ranOn);
    }

    [Fact]
    public void R3_frame_routines_and_waits_run_on_the_loop()
    {
        var frames = new List<long>();
        using var sub = Observable.EveryUpdate().Take(3).Subscribe(_ => frames.Add(World.Frame));
        var done = false;
        using var wait = World.Timers.Wait(0.35).Subscribe(_ => { }, _ => done = true);
        _host.Step(2);
        Assert.False(done);
        _host.Step(3);
        // Five steps have run, but Take(3) ends the stream after three. The wait is due at 0.35 s,
        // so it is pending after two steps and complete after five.
        Assert.Equal(3, frames.Count);
        Assert.True(done);
    }
}
