using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Screens;

internal sealed partial class Tour
{
    /// <summary>Level 1: its three rooms, the calendar's close-up, every line, and each ending's outro and card.</summary>
    private void Level1Steps()
    {
        Step("60-level1-living-room", 3.5, () => OpenLevel1());
        Step("60b-level1-calendar-close-up", 0.6, () => Tap("Content/LivingRoom/Calendar"));
        // the close-up keeps the level's queue for its 3 s even when a tap closes it, so the lines wait for it
        Step("60c-level1-grandma-lines", 3.0, () =>
        {
            Tap("Content/LivingRoom/CalendarCloseUp/Card");
            _app.World.Timers.After(2.6, () => { Tap("Scripts/SaysCandle"); Tap("Scripts/CatSniffs"); });
        });
        Step("60d-level1-cupcake-line", 2.4, () => _app.World.Timers.After(2.0, () => Tap("Scripts/SaysCupcake")));
        Step("61-level1-kitchen", 2.4, () => BagCon.Current?.gmc?.MoveBtn(-1));
        Step("61b-level1-drawer-open", 1.0, () => { Tap("Content/Kitchen/Drawer"); Tap("Content/Kitchen/Teapot"); });
        Step("62-level1-garden", 1.6, () => { BagCon.Current?.gmc?.MoveBtn(1); _app.World.Timers.After(0.6, () => BagCon.Current?.gmc?.MoveBtn(1)); });
        Step("62b-level1-hen", 0.5, () => Tap("Content/Garden/Hen"));
        foreach (var ending in new[] { 0, 1, 2 })
        {
            Step($"63-level1-ending{ending}-start", 1.0, () =>
            {
                OpenLevel1();
                _app.World.Timers.After(3.0, () => Tap("Scripts/Ending" + ending));
            });
            Step($"63-level1-ending{ending}-a", 2.6, () => { });
            Step($"63-level1-ending{ending}-b", 1.3, () => { });
            Step($"63-level1-ending{ending}-card", 2.5, () => { });
        }
    }

    private void OpenLevel1() => OpenLevel(1);

    /// <summary>Opens a level from wherever the tour stands (a popup or a result card), with the tutorial played.</summary>
    private void OpenLevel(int level)
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        Tips()?.GameObject.SetActive(false); // a tour before may leave its tip panel open
        var gsm = GameSceneManager.instance!;
        gsm.winOrDieRoot?.SetActive(false);
        CQ.SaveGameDic("TutorialLevelComplete", 1);
        gsm._container!.Resolve<TeachLevelManager>().Initialize();
        gsm.lm!.LoadLevel(level);
    }
}
