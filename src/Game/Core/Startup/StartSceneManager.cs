using System.Numerics;
using R3;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Core;

/// <summary>
/// The start scene's loading bar. It queues the game scene's load behind the save store's loading and
/// lets the game scene in only when both the load and a time-driven progress have reached 0.9, which
/// takes at least 181 ticks of 0.01 s.
/// </summary>
public sealed class StartSceneManager : Component
{
    public sealed record Settings(int TargetSceneIndex);

    [Inject] public Settings _settings = null!;
    [Inject] public CommandHandler _ch = null!;
    [Inject] public SceneManager _scenes = null!;
    [Inject(Optional = true)] public GameApp? _app;

    public SceneLoadOperation? Progress;
    public Image? progress;
    public float progressWidth = 400;
    public GameObject? emperor;
    public float falseProgress;

    private IDisposable? _timer;

    /// <summary>The last progress value the loading command reported.</summary>
    public float ReportedProgress { get; private set; }

    protected override void Start()
    {
        timer();
        _ch.ExecuteCommand(LoadStartScene(p => ReportedProgress = p), CommandHandler.ExecuteType.AddToQueue);
    }

    protected override void OnDestroy() => _timer?.Dispose();

    internal void timer()
    {
        _timer = World.Timers.Every(0, 0.01, () =>
        {
            if (falseProgress < 1.0f) falseProgress += 0.005f;
            else _timer?.Dispose();
        });
    }

    /// <summary>The scene-loading command: reports progress every frame and completes at 0.9.</summary>
    internal Observable<Unit> LoadStartScene(Action<float> progressObserver) =>
        Observable.Create<Unit>(observer =>
        {
            Progress = _scenes.LoadSceneAsync(_settings.TargetSceneIndex);
            Progress.AllowSceneActivation = false;
            bool Step()
            {
                var p = Math.Min(falseProgress, Progress.Progress);
                if (p < 0.9f)
                {
                    progressObserver(p);
                    Show(p);
                    return false;
                }
                Log.Info(p * 100 + "%");
                Show(p);
                progressObserver(p);
                return true;
            }
            if (Step())
            {
                observer.OnCompleted();
                return Disposable.Empty;
            }
            return Observable.EveryUpdate().Subscribe(_ =>
            {
                if (Step()) observer.OnCompleted();
            });
        }).Do(onCompleted: r =>
        {
            if (!r.IsFailure) StartGame();
        });

    private void Show(float p)
    {
        if (progress != null) progress.FillAmount = p;
        if (emperor.IsAlive())
        {
            var pos = emperor!.Transform.LocalPosition;
            emperor.Transform.LocalPosition = new Vector3(progressWidth * p, pos.Y, pos.Z);
        }
    }

    /// <summary>Lets the loaded game scene activate; it replaces the start scene.</summary>
    public void StartGame()
    {
        if (Progress != null) Progress.AllowSceneActivation = true;
    }

    public void ExitGame() => _app?.RequestQuit();
}
