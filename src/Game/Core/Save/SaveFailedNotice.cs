using TwistEndings.Runtime;
using TwistEndings.Runtime.Time;

namespace TwistEndings.Game.Core;

/// <summary>
/// The short notice that progress cannot be saved: shown for a few seconds after the first failed save
/// of a run (<see cref="SaveFailures"/>), over everything but adverts, without taking any tap.
/// </summary>
public sealed class SaveFailedNotice : Component
{
    /// <summary>The notice itself, inactive until a save fails.</summary>
    public GameObject? notice;

    public float seconds = 4f;

    private SaveFailures? _failures;
    private IDisposable? _timer;

    protected override void Awake() => _failures = World.Service<SaveFailures>();

    protected override void Update()
    {
        if (_failures == null || !_failures.TakeNotice() || !notice.IsAlive()) return;
        notice!.SetActive(true);
        _timer?.Dispose();
        _timer = World.Timers.After(seconds, () =>
        {
            if (notice.IsAlive()) notice.SetActive(false);
        }, ClockKind.Frame);
    }

    protected override void OnDestroy() => _timer?.Dispose();
}
