/*
 * Boots the game straight into a level, once by number and once by scene name with its file
 * watched. Both tests run on a temporary content folder and follow the open level through
 * LevelName. The watch test saves a good edit and then a broken one, so the second half depends on
 * the level the first half left on show.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>The author's loop: the game opens a level at once and shows it anew when its file is saved, in the same game.</summary>
public sealed class LevelAuthorLoopTests : IDisposable
{
    /// <summary>
    /// The watch test overwrites a level file, so the host reads from this folder. Each host is a
    /// using local and is gone before the folder is disposed.
    /// </summary>
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    private HeadlessHost Boot(GameBootOptions options)
    {
        options.Language = GameLanguageManager.SupportedLanguage.English;
        options.Ads = new AdSettings { StandIn = false };
        var host = new HeadlessHost(contentRoot: _content.Root);
        host.Boot(new TwistGameBoot(options));
        return host;
    }

    /// <summary>
    /// Null while no scene or level is up, which lets RunUntil poll it from the first frame.
    /// Destroyed children are skipped so that a level being replaced is not taken for the current
    /// one.
    /// </summary>
    private static string? LevelName() => GameSceneManager.instance?.SceneRoot?.Children.FirstOrDefault(c => !c.IsDestroyed)?.Name;

    [Fact]
    public void A_level_number_opens_what_its_button_opens()
    {
        using var host = Boot(new GameBootOptions { StartLevel = 1 });
        host.RunUntil(() => BagCon.Current != null, 600, "a level opens by itself");
        Assert.Equal("Tutorial", LevelName()); // level 1's button opens the tutorial until it is played
    }

    [Fact]
    public void A_watched_level_file_is_shown_again_after_each_save_and_a_broken_save_keeps_the_last()
    {
        using var host = Boot(new GameBootOptions { StartLevelScene = "Levels/Level1", WatchLevel = true });
        host.RunUntil(() => LevelName() == "Level1" && BagCon.Current != null, 600, "level 1 opens by itself");
        var game = GameSceneManager.instance;

        var file = _content.PathOf("Levels/Level1.scene.json");
        var text = File.ReadAllText(file);
        // Renaming the root makes the reload visible; if the text did not match, the file would
        // stay the same and the wait below would run out.
        File.WriteAllText(file, text.Replace("\"name\": \"Level1\"", "\"name\": \"Level1Edited\""));
        // Puts the write time clearly past the previous one, however close together the writes
        // are; the second save goes a minute further.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
        host.RunUntil(() => LevelName() == "Level1Edited", 2 * LevelAuthorLoop.PollFrames + 5, "the edited level shows");
        Assert.Same(game, GameSceneManager.instance); // the game scene and its window stay; only the level is new
        Assert.True(host.Logs.Contains(LevelAuthorLoop.ReloadedLog));

        // Half of the JSON cannot be parsed. No change is expected on show, so the test steps a
        // fixed three polls and relies on the log to prove that the save was noticed.
        File.WriteAllText(file, text[..(text.Length / 2)]);
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(2));
        host.Step(3 * LevelAuthorLoop.PollFrames);
        Assert.Equal("Level1Edited", LevelName());
        Assert.True(host.Logs.Contains("cannot be shown"));
    }
}
