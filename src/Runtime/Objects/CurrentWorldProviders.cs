using R3;

namespace TwistEndings.Runtime;

/// <summary>
/// R3's default frame and time providers, set once for the process: each forwards to the providers of the
/// world current where it is called, so <c>Observable.EveryUpdate</c> and <c>Observable.Timer</c> run in that
/// world's frames and game time even while several worlds run side by side (tests in parallel).
/// </summary>
internal static class CurrentWorldProviders
{
    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        ObservableSystem.DefaultFrameProvider = new Frames();
        ObservableSystem.DefaultTimeProvider = new Time();
    }

    private static GameWorld World =>
        GameWorld.Current ?? throw new InvalidOperationException("No game world is running here");

    private sealed class Frames : FrameProvider
    {
        public override long GetFrameCount() => World.FrameProvider.GetFrameCount();
        public override void Register(IFrameRunnerWorkItem callback) => World.FrameProvider.Register(callback);
    }

    private sealed class Time : TimeProvider
    {
        private static TimeProvider Clock => World.Clock.Provider;
        public override DateTimeOffset GetUtcNow() => Clock.GetUtcNow();
        public override long GetTimestamp() => Clock.GetTimestamp();
        public override long TimestampFrequency => Clock.TimestampFrequency;
        public override TimeZoneInfo LocalTimeZone => Clock.LocalTimeZone;
        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
            Clock.CreateTimer(callback, state, dueTime, period);
    }
}
