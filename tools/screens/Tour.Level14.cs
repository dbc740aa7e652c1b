/*
 * Plays level 14 through three runs, each begun by Reload14 and each reaching a different outro.
 * The first follows a chain of trades that uses items 19, 20, 21 and 22 in turn; the other two
 * spend item 19 straight away, on the fox or on the artist. A step carries on from the state the
 * one before left, so their order matters. Timers set inside a step fall due before its seconds
 * run out.
 */
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 14, Trading Up: its three pages, Pip's lines, every trade's dialogue and the three outros.</summary>
internal sealed partial class Tour
{
    private void Level14Steps()
    {
        Step("l14-01-market-pip", 1.6, () => Reload14());
        Step("l14-02-paperclip", 1.8, () => { });
        Step("l14-03-cafe", 1.0, () => { CloseItemCard(); BagCon.Current?.gmc?.MoveBtn(-1); });
        Step("l14-04-cafe-writer-line", 0.6, () => Tap("Content/Cafe/Writer"));
        // a line holds the level's taps while it shows: each move waits for the one before
        Step("l14-05-writer-trade", 2.0, () => _app.World.Timers.After(1.6, () => Trade(19, "Scripts/TradeWriter")));
        Step("l14-06-pen", 0.6, () => NextLine());
        Step("l14-07-pages-clipped", 1.0, () => CloseItemCard());
        Step("l14-08-artist-trade", 1.2, () =>
        {
            // The artist is one page to the right of the café. The trade waits 0.6 s so that the
            // page has turned before the drop is played.
            BagCon.Current?.gmc?.MoveBtn(1);
            _app.World.Timers.After(0.6, () => Trade(20, "Scripts/TradeArtist"));
        });
        Step("l14-09-painting", 0.6, () => NextLine());
        Step("l14-10-market-you", 0.6, () => { CloseItemCard(); Tap("Content/Market/You"); });
        Step("l14-11-garden-locked", 2.6, () =>
        {
            // The line tapped up in the step before gets 1.8 s to clear, then the page turns, and
            // the tap follows 0.6 s later, leaving 0.2 s of the step.
            _app.World.Timers.After(1.8, () => BagCon.Current?.gmc?.MoveBtn(1));
            _app.World.Timers.After(2.4, () => Tap("Content/Garden/TinyHouse"));
        });
        Step("l14-12-lady-trade", 2.0, () => _app.World.Timers.After(1.6, () => Trade(21, "Scripts/TradeLady")));
        Step("l14-13-key", 0.6, () => NextLine());
        Step("l14-14-dolls-house", 0.6, () => { CloseItemCard(); Trade(22, "Scripts/HouseOpens"); });
        Step("l14-15-moving-in", 1.2, () => NextLine());
        Step("l14-16-moved-in", 1.4, () => { });
        Step("l14-17-win-dream-house", 1.8, () => { });
        Step("l14-18-garden-fox", 4.2, () =>
        {
            Reload14();
            _app.World.Timers.After(3.0, () => { CloseItemCard(); BagCon.Current?.gmc?.MoveBtn(1); });
            _app.World.Timers.After(3.7, () => Tap("Content/Garden/Fox"));
        });
        Step("l14-19-fox-deal", 2.0, () => _app.World.Timers.After(1.6, () => Trade(19, "Scripts/FoxDeal")));
        Step("l14-20-getaway", 1.4, () =>
        {
            NextLine();
            _app.World.Timers.After(0.4, CloseItemCard);
        });
        Step("l14-21-not-magic", 1.5, () => { });
        Step("l14-22-fail-sold-for-beans", 1.8, () => { });
        Step("l14-23-portrait-deal", 3.6, () =>
        {
            Reload14();
            // No page turn is needed here, because a fresh load opens on the artist's page.
            _app.World.Timers.After(3.0, () => { CloseItemCard(); Trade(19, "Scripts/ArtistPaints"); });
        });
        Step("l14-24-portrait", 1.3, () => NextLine());
        Step("l14-25-museum", 1.6, () => { });
        Step("l14-26-win-famous-face", 1.8, () => { });
        TipAndWalkthroughSteps("l14-27-tip", "l14-28-walkthrough", 14);
    }

    /// <summary>
    /// Resets what an earlier run may have left showing, and clears isOver before the load because
    /// that run ended in an outro.
    /// </summary>
    private void Reload14()
    {
        Find("AdvertOverlay")?.SetActive(false);
        Tips()?.GameObject.SetActive(false);
        Find("UICanvas/UIRoot/WinOrDie")?.SetActive(false);
        GameSceneManager.instance!.isOver = false;
        GameSceneManager.instance.lm!.LoadLevel(14);
    }

    /// <summary>What a drop on a character does: the item leaves the bag and the character's node runs.</summary>
    private void Trade(int item, string node)
    {
        // With no current bag the item is skipped without an error, but the node is still tapped.
        BagCon.Current?.UseItem(item);
        Tap(node);
    }

    private void NextLine() => _app.World.FindFirst<TalkPanel>()?.Next();

    private void CloseItemCard() => BagCon.Current?.Popup?.Close();
}
