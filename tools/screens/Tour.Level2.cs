/*
 * Shows level 2's room and its answers, then plays three four-key tunes through Level2Ending,
 * which reloads the level each time. The first step also marks the tutorial as complete, and the
 * steps after it rely on that state.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 2, Piano Lesson: the music room, its answers and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private void Level2Steps()
    {
        Step("l2-01-music-room", 3.5, () =>
        {
            Find("AdvertOverlay")?.SetActive(false);
            GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
            // The flag is saved first so that both the manager's Initialize and the level load run
            // with the tutorial already marked complete.
            CQ.SaveGameDic("TutorialLevelComplete", 1);
            GameSceneManager.instance._container!.Resolve<TeachLevelManager>().Initialize();
            GameSceneManager.instance.lm!.LoadLevel(2);
        });
        Step("l2-02-sheet-turned", 1.0, () => Tap("Content/MusicRoom/Sheet"));
        Step("l2-03-teacher-line", 0.8, () => Tap("Content/MusicRoom/Teacher"));
        Step("l2-04-teacher-second-line", 2.2, () => _app.World.Timers.After(1.4, () => Tap("Content/MusicRoom/Teacher")));
        Step("l2-05-door", 2.2, () => _app.World.Timers.After(1.8, () => Tap("Content/MusicRoom/Door")));
        Step("l2-05b-window", 2.0, () => _app.World.Timers.After(1.6, () => Tap("Content/MusicRoom/Window")));
        Level2Ending("l2-06-bravo", "Cat", "Frog", "Dog", "Mouse");
        Level2Ending("l2-07-cat-choir", "Mouse", "Dog", "Frog", "Cat");
        Level2Ending("l2-08-earmuffs", "Dog", "Dog", "Dog", "Dog");
    }

    /// <summary>The level afresh, the four keys played half a second apart, the outro half way, then its card.</summary>
    private void Level2Ending(string name, params string[] keys)
    {
        // For four keys the length is 3.5 + 2.0 + 1.4 = 6.9 s. The keys fall at 3.0, 3.5, 4.0 and
        // 4.5 s, which leaves 2.4 s of outro after the last.
        Step(name + "-outro", 3.5 + 0.5 * keys.Length + 1.4, () =>
        {
            GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
            GameSceneManager.instance.lm!.LoadLevel(2);
            for (var i = 0; i < keys.Length; i++)
            {
                // Copied per pass because the timers fire after the loop has ended, when a
                // captured i would already equal keys.Length and index past the array.
                var key = keys[i];
                _app.World.Timers.After(3.0 + 0.5 * i, () => Tap("Content/MusicRoom/" + key + "Key"));
            }
        });
        Step(name + "-card", 2.4, () => { });
    }
}
