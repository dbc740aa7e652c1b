using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Boot;

/// <summary>
/// A level author's loop: once the selection screen is up, opens one level straight away (level N as
/// its record names it, or a scene file of the content folder), and with <see cref="Watch"/> shows it
/// again, from a fresh read of its file, whenever the file changes. The window, the bag's progress store
/// and everything else stay; only the level is built anew.
/// </summary>
public sealed class LevelAuthorLoop : IFrameRunnerWorkItem
{
    /// <summary>How often the scene file's time stamp is read, in frames (a quarter of a second at 60 per second).</summary>
    public const int PollFrames = 15;

    public const string ShownLog = "Level scene shown: ";
    public const string ReloadedLog = "Level reloaded after a change of ";

    private readonly GameWorld _world;
    private readonly int? _level;
    private string? _scenePath;
    private string? _file;
    private DateTime _stamp;
    private bool _opened;
    private int _frames;

    /// <param name="level">A level number, or null when <paramref name="scenePath"/> names the scene.</param>
    /// <param name="scenePath">A scene's content path ("Levels/Level1"), or null for the level's own.</param>
    public LevelAuthorLoop(GameWorld world, int? level, string? scenePath, bool watch)
    {
        _world = world;
        _level = level;
        _scenePath = scenePath;
        Watch = watch;
    }

    public bool Watch { get; }

    public bool MoveNext(long frameCount)
    {
        var scene = GameSceneManager.instance;
        if (!scene.IsAlive() || !scene!.isStart) return true; // not yet on the selection
        if (!_opened)
        {
            _opened = true;
            Open(scene);
            return Watch && _file != null;
        }
        if (++_frames < PollFrames) return true;
        _frames = 0;
        var stamp = Stamp(_file!);
        if (stamp == _stamp) return true;
        _stamp = stamp;
        Log.Info(ReloadedLog + _file);
        Show(scene, reload: true);
        return true;
    }

    private void Open(GameSceneManager scene)
    {
        var store = _world.RootContainer.Resolve<ResourceStore>();
        if (_scenePath == null && _level != null)
        {
            var lm = scene.lm ?? throw new InvalidOperationException("the game scene has no level manager");
            if (!lm.TryLoadLevel(_level.Value)) return;
            _scenePath = (store.Load<SceneInfo>(LevelManager.LevelPath + _level.Value)?.SceneGo as SceneTemplate)?.Path;
        }
        else Show(scene, reload: false);
        if (_scenePath != null)
        {
            _file = store.ResolveFile(_scenePath, store.ExtensionsFor(typeof(SceneTemplate)));
            if (_file != null) _stamp = Stamp(_file);
        }
    }

    private void Show(GameSceneManager scene, bool reload)
    {
        var store = _world.RootContainer.Resolve<ResourceStore>();
        if (reload) store.Unload(_scenePath!);
        SceneTemplate template;
        try { template = store.LoadOrThrow<SceneTemplate>(_scenePath!); }
        catch (Exception ex) when (ex is SceneDataException or IOException or InvalidOperationException)
        {
            // a half-saved edit: say why and keep what is shown until the next save
            Log.Error($"The level scene '{_scenePath}' cannot be shown: {ex.Message}");
            return;
        }
        var number = _level ?? scene.lm?.nowlevel ?? 0;
        if (scene.lm != null) scene.lm.nowlevel = number;
        scene.winOrDieRoot?.SetActive(false);
        scene.isOver = false;
        SQLHandler.Instance?.DeleteAllTempData(); // a fresh try of the edited level, as after the retry button
        var shown = false;
        scene.ShowScene(new SceneInfo { Level = number, SceneGo = template }).Subscribe(_ => { }, r => shown = r.IsSuccess);
        if (!shown) return;
        scene.ShowGamePanel();
        Log.Info(ShownLog + _scenePath);
    }

    private static DateTime Stamp(string file)
    {
        try { return File.GetLastWriteTimeUtc(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return default; }
    }
}
