/*
 * Plays level 9 once through to the parade and its card, then loads it again for the chick chaos.
 * The first visit builds up: its early steps show single answers, one long step makes the
 * remaining moves, and the slide tap that follows starts from their result.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 9, Six Ducklings: its three pages, the answers of the helped hiding places, the parade and the chick chaos.</summary>
internal sealed partial class Tour
{
    private void Level9Steps()
    {
        Step("90-level9-lawn", 3.2, () =>
        {
            CQ.SaveGameDic("TutorialLevelComplete", 1);
            GameSceneManager.instance!._container!.Resolve<TeachLevelManager>().Initialize();
            GameSceneManager.instance.winOrDieRoot?.SetActive(false);
            GameSceneManager.instance.lm!.LoadLevel(9);
        });
        Step("90b-level9-mother-says", 0.5, () => Tap("Content/Lawn/MotherDuck"));
        Step("91-level9-pond-darting-duckling", 1.6, () =>
        {
            BagCon.Current?.gmc?.MoveBtn(-1);
            _app.World.Timers.After(1.2, () => Tap("Content/Pond/Reeds"));
        });
        Step("92-level9-playground-too-high", 1.6, () =>
        {
            BagCon.Current?.gmc?.MoveBtn(1);
            // The pond was one page back, so the first move returns to the lawn and this one
            // reaches the playground, 0.6 s before the tap.
            _app.World.Timers.After(0.5, () => BagCon.Current?.gmc?.MoveBtn(1));
            _app.World.Timers.After(1.1, () => Tap("Content/Playground/SlideTop"));
        });
        Step("93-level9-five-found", 7.0, () =>
        {
            string[] moves = ["Content/Playground/Bucket", "Content/Pond/GateOpen", "Content/Pond/Reeds", "Content/Pond/LilyPad", "Content/Lawn/Boot", "Content/Lawn/CrumbBag", "Content/Lawn/Hedge"];
            for (var i = 0; i < moves.Length; i++)
            {
                // Copied inside the loop because the callback runs later: reading moves[i] there
                // would use the final i, 7, which is past the end of the array.
                var path = moves[i];
                // The seven taps fall 0.8 s apart, from 0.8 s to 5.6 s. They go by path, so no
                // page is turned between them.
                _app.World.Timers.After(0.8 + 0.8 * i, () => Tap(path));
            }
            _app.World.Timers.After(6.6, () => BagCon.Current?.gmc?.MoveBtn(-1));
        });
        Step("94-level9-parade", 1.6, () => Tap("Content/Playground/SlideBottom"));
        Step("95-level9-win", 3.0, () => { });
        Step("96-level9-chick-chaos", 4.4, () =>
        {
            GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
            GameSceneManager.instance.lm!.LoadLevel(9);
            _app.World.Timers.After(3.0, () => BagCon.Current?.gmc?.MoveBtn(1));
            _app.World.Timers.After(3.6, () => Tap("Content/Playground/Chick"));
        });
        Step("97-level9-fail", 3.0, () => { });
    }
}
