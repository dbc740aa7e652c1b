using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Runtime.Tests.Tweening;

/// <summary>
/// A bare world stepped by hand in exact binary fractions of a second (1/8 s by default), so that tween
/// times and values are exact. Logs are captured.
/// </summary>
public abstract class TweenWorld : IDisposable
{
    public const float Step8 = 0.125f;

    private readonly IDisposable _capture;

    protected TweenWorld()
    {
        World = new GameWorld(new ManualTimeProvider());
        Tweens = World.Tweens();
        Logs = new MemoryLogSink();
        _capture = Log.Capture(Logs);
    }

    protected GameWorld World { get; }
    protected TweenService Tweens { get; }
    protected MemoryLogSink Logs { get; }

    protected GameObject Obj(string name = "Obj", GameObject? parent = null) => new(World, name, parent);

    /// <summary>Steps whole frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    protected void Advance(double seconds, float dt = Step8)
    {
        var frames = (int)Math.Round(seconds / dt);
        for (var i = 0; i < frames; i++) World.Step(dt);
    }

    protected void Frame(float dt = Step8) => World.Step(dt);

    /// <summary>A value holder for getter/setter tweens.</summary>
    protected sealed class Box
    {
        public float Value;
        public int Writes;
        public float Get() => Value;
        public void Set(float v) { Value = v; Writes++; }
    }

    public virtual void Dispose()
    {
        _capture.Dispose();
        World.Dispose();
    }
}
