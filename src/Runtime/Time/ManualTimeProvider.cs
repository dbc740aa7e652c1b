namespace TwistEndings.Runtime.Time;

/// <summary>
/// A clock that only moves when told to. The frame clock is one (advanced once a frame by the frame's
/// delta time); in headless runs the wall clock is one too, so every run is deterministic.
/// Timers fire inside <see cref="AdvanceTo"/>, in due order, on the thread that advances.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly object _gate = new();
    private readonly List<ManualTimer> _timers = new();
    private DateTimeOffset _origin;
    private long _ticks;

    public ManualTimeProvider(DateTimeOffset? origin = null) =>
        _origin = origin ?? new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public TimeSpan Elapsed => TimeSpan.FromTicks(Interlocked.Read(ref _ticks));

    public override DateTimeOffset GetUtcNow() => _origin + Elapsed;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => Interlocked.Read(ref _ticks);
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => AdvanceTo(Elapsed + by);

    /// <summary>
    /// Sets the date and time the clock shows, as a player who changes the system clock would: timers
    /// keep their due times, since they count elapsed time, not the date.
    /// </summary>
    public void SetUtcNow(DateTimeOffset now)
    {
        lock (_gate) _origin = now - Elapsed;
    }

    public void AdvanceTo(TimeSpan target)
    {
        while (true)
        {
            ManualTimer? next = null;
            lock (_gate)
            {
                foreach (var t in _timers)
                    if (t.Due <= target && (next == null || t.Due < next.Due)) next = t;
                if (next == null) break;
                if (next.Due > Elapsed) Interlocked.Exchange(ref _ticks, next.Due.Ticks);
                if (next.Period > TimeSpan.Zero) next.Due += next.Period;
                else _timers.Remove(next);
            }
            next.Fire();
        }
        lock (_gate)
            if (target > Elapsed) Interlocked.Exchange(ref _ticks, target.Ticks);
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class ManualTimer : ITimer
    {
        private readonly ManualTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        public TimeSpan Due;
        public TimeSpan Period;

        public ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
        }

        public void Fire() => _callback(_state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (_owner._gate)
            {
                _owner._timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                Due = _owner.Elapsed + (dueTime < TimeSpan.Zero ? TimeSpan.Zero : dueTime);
                Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
                _owner._timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (_owner._gate) _owner._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
