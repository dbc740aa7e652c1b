namespace TwistEndings.Runtime.Time;

/// <summary>The game's frame clock: the sum of the frame steps the loop has taken.</summary>
public sealed class FrameClock
{
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>The same clock as a <see cref="TimeProvider"/>: timers on it fire in the frame's scheduled phase.</summary>
    public ManualTimeProvider Provider { get; } = new();

    internal void Begin(float dt)
    {
        FrameCount++;
        DeltaTime = dt;
        Time += dt;
    }

    internal void FireTimers() => Provider.AdvanceTo(TimeSpan.FromSeconds(Time));
}
