using R3;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Time;

public enum ClockKind
{
    /// <summary>Game time: the sum of frame steps. Stops when the loop stops.</summary>
    Frame,
    /// <summary>Real time. Its continuations are posted to the frame thread.</summary>
    Wall,
}

/// <summary>Waits and repeating timers that always resume on the frame thread.</summary>
public sealed class Timers
{
    private readonly FrameClock _frame;
    private readonly TimeProvider _wall;
    private readonly FrameDispatcher _dispatcher;

    public Timers(FrameClock frame, TimeProvider wall, FrameDispatcher dispatcher)
    {
        _frame = frame;
        _wall = wall;
        _dispatcher = dispatcher;
    }

    public TimeProvider Provider(ClockKind clock) => clock == ClockKind.Frame ? _frame.Provider : _wall;

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/>. Dispose to cancel.</summary>
    public IDisposable After(double seconds, Action action, ClockKind clock = ClockKind.Frame) =>
        Schedule(seconds, 0, action, clock);

    /// <summary>Runs <paramref name="action"/> every <paramref name="interval"/> seconds after <paramref name="initialDelay"/>.</summary>
    public IDisposable Every(double initialDelay, double interval, Action action, ClockKind clock = ClockKind.Frame) =>
        Schedule(initialDelay, interval, action, clock);

    /// <summary>A completion stream that finishes after the wait; disposing its subscription cancels it.</summary>
    public Observable<Unit> Wait(double seconds, ClockKind clock = ClockKind.Frame) =>
        Observable.Create<Unit>(observer =>
            After(seconds, () =>
            {
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
            }, clock));

    private IDisposable Schedule(double due, double period, Action action, ClockKind clock)
    {
        var handle = new TimerHandle(action);
        var provider = Provider(clock);
        var dueSpan = TimeSpan.FromSeconds(Math.Max(0, due));
        var periodSpan = period > 0 ? TimeSpan.FromSeconds(period) : Timeout.InfiniteTimeSpan;
        if (clock == ClockKind.Frame)
            handle.Timer = provider.CreateTimer(static s => ((TimerHandle)s!).Fire(), handle, dueSpan, periodSpan);
        else
            handle.Timer = provider.CreateTimer(static s =>
            {
                var (h, d) = ((TimerHandle, FrameDispatcher))s!;
                d.Post(h.Fire);
            }, (handle, _dispatcher), dueSpan, periodSpan);
        return handle;
    }

    private sealed class TimerHandle : IDisposable
    {
        private readonly Action _action;
        private volatile bool _cancelled;
        public ITimer? Timer;

        public TimerHandle(Action action) => _action = action;

        public void Fire()
        {
            if (_cancelled) return;
            try { _action(); }
            catch (Exception ex) { Log.Exception(ex, "Exception in a timer"); }
        }

        public void Dispose()
        {
            _cancelled = true;
            Timer?.Dispose();
        }
    }
}
