using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>
/// Level 25, The Party: its open button on the selection, the hall with everyone and with empty seats, a
/// guest's line, the cat from Monday, the garden and the stage, a wrong drop, THE END? in the sky, the
/// credits mid-roll, the bear and the win card; then the red button, the guests vanishing and Party of One.
/// </summary>
internal sealed partial class Tour
{
    private static readonly string[] Friends25 =
        ["friend.grandma", "friend.owl", "friend.parrot", "friend.kite", "friend.ducks", "friend.monkey", "friend.elephant", "friend.emperor"];

    private void Level25Steps()
    {
        Step("l25-01-selection", 1.2, () =>
        {
            UiPanel.CloseAll(); // a tip or a card left open by the tour before
            GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
            GameSceneManager.instance.ShowSelectPanel();
            for (var star = 0; star < EndingRules.StarCount; star++) CQ.SaveGameDic("starislock" + star, 1);
            if (CQ.LoadGameData("nowlockLevel") < 24) CQ.SaveGameDic("nowlockLevel", 24);
            var pager = _app.World.FindFirst<PageHuaDong>();
            for (var i = 0; i < 4; i++) pager?.MoveAction(false);
            foreach (var page in _app.World.FindAll<CQLevelUnLock>(includeInactive: true)) page.Refresh();
            _app.World.Timers.After(0.2, () => Find("AdvertOverlay")?.SetActive(false));
        });
        Step("l25-02-everyone", 2.8, () => OpenLevel25(Friends25, beatMonday: true));
        Step("l25-03-guest-line", 0.6, () => Tap("Content/Hall/Emperor"));
        Step("l25-04-cat", 2.6, () => _app.World.Timers.After(1.4, () => Tap("Content/Hall/Cat")));
        Step("l25-06-empty-seats", 2.8, () => OpenLevel25(Friends25.Where((_, i) => i % 3 != 1).ToArray(), beatMonday: false));
        Step("l25-07-garden", 1.6, () => BagCon.Current?.gmc?.MoveBtn(-1));
        Step("l25-08-stage", 1.6, () =>
        {
            BagCon.Current?.gmc?.MoveBtn(1);
            _app.World.Timers.After(0.6, () => BagCon.Current?.gmc?.MoveBtn(1));
        });
        Step("l25-09-needs-a-spark", 0.5, () => Tap("Scripts/SaysNeedsSpark"));
        Step("l25-10-the-end", 3.4, () =>
        {
            _app.World.Timers.After(1.6, () =>
            {
                foreach (var marker in new[] { "Content/Hall/HungPinata", "Content/Hall/PartyCake", "Content/Stage/LitFirework" })
                    Level(marker)?.SetActive(true);
                Tap("Scripts/Finale");
            });
        });
        Step("l25-11-credits", 6.0, () => { });
        Step("l25-12-credits-later", 6.0, () => { });
        Step("l25-13-breakfast", 7.0, () => { });
        Step("l25-14-win-card", 6.5, () => { });
        Step("l25-15-red-button", 4.0, () =>
        {
            OpenLevel25(Friends25, beatMonday: true);
            _app.World.Timers.After(2.8, () => BagCon.Current?.gmc?.MoveBtn(1));
            _app.World.Timers.After(3.6, () => Tap("Content/Stage/RedButton"));
        });
        Step("l25-16-vanishing", 3.4, () => { });
        Step("l25-17-vanishing-more", 1.6, () => { });
        Step("l25-18-party-of-one", 1.8, () => { });
        Step("l25-19-fail-card", 3.0, () => { });
        // the end of the game: both galleries with every entry found
        Step("l25-20-items-all-found", 0.8, () =>
        {
            GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
            GameSceneManager.instance.ShowSelectPanel();
            _app.World.Timers.After(0.3, () => Find("AdvertOverlay")?.SetActive(false)); // the advert coming back brings
            for (var item = 0; item < 45; item++) CQ.SaveGameDic("itemislock" + item, 1);
            for (var ending = 0; ending < 69; ending++) CQ.SaveGameDic("endislock" + ending, 1);
            Find("UICanvas/UIRoot/ItemGallery")?.SetActive(true);
        });
        Step("l25-21-endings-all-found", 0.8, () =>
        {
            Find("UICanvas/UIRoot/ItemGallery")?.SetActive(false);
            Find("AdvertOverlay")?.SetActive(false);
            Find("UICanvas/UIRoot/EndingGallery")?.SetActive(true);
        });
    }

    /// <summary>Opens level 25 afresh with the friends who come and the cat from Monday, or without her.</summary>
    private void OpenLevel25(string[] friends, bool beatMonday)
    {
        UiPanel.CloseAll();
        Find("AdvertOverlay")?.SetActive(false);
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        var store = SQLHandler.Instance;
        foreach (var key in Friends25) StoredState.Write(store, new IDRecorder { ID = key, IsUnique = true }, friends.Contains(key));
        var monday = _app.Resources.Load<Checkpoint>("Checkpoints/Level11/BeatMonday");
        if (beatMonday) monday?.Check(1);
        else monday?.UnCheck(1);
        GameSceneManager.instance.lm!.LoadLevel(25);
    }
}
