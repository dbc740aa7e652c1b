using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Levels.Tests.WholeGame;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Levels.Tests;

/// <summary>
/// The whole game on one save, as a new player plays it: from a fresh install through the tutorial to every
/// ending of every level, each level entered from its selection button and left by its result card, so that
/// every ending is reached after everything the earlier ones left behind (friends made, mornings remembered,
/// levels opened, stars collected), and the galleries end full.
/// </summary>
public class WholeGameTests
{
    private const int Stars = 67;

    /// <summary>The finale's items (the party's piñata, candy, cake and fireworks): no earlier level gives them.</summary>
    private static readonly int[] FinaleItems = Enumerable.Range(37, 8).ToArray();

    /// <summary>The friends the levels' wins invite to the party, by the key each level stores.</summary>
    private static readonly string[] Friends =
        ["friend.grandma", "friend.owl", "friend.parrot", "friend.kite", "friend.ducks", "friend.monkey", "friend.elephant", "friend.emperor"];

    private const string UIRoot = "UICanvas/UIRoot/";
    private const string Selection = UIRoot + "SelectPanel/";

    [Fact]
    public void A_new_player_reaches_every_ending_on_one_save_opens_the_finale_with_the_last_star_and_fills_both_galleries()
    {
        // adverts off, as in the other playthroughs: the run is about the levels and the save, not the pacing
        using var game = new GameTestHost(new GameTestOptions { Start = GameStart.Boot });
        game.AwaitSelection();
        var endings = game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path);

        PlayTheTutorial(game);
        var played = new List<EndingScript>();
        ExpectSelection(game, endings, frontier: 0, played);

        var firstWins = 0;
        foreach (var script in EndingScripts.Levels1To24.Concat(EndingScripts.Finale))
        {
            played.Add(script);
            var row = endings.Find(script.Ending) ?? throw new InvalidOperationException($"ending {script.Ending} has no row");
            var firstWin = row.Win && !CQ.checkKeyExist($"level{script.Level}Cleared");
            Play(game, script, endings);
            if (firstWin) firstWins++;

            // the first win opens levels 2 to 4, every later first win one more, up to 24; the finale waits for
            // every star, and its own first win marks every level complete
            var allStars = StarsCollected() == Stars;
            var frontier = script.Level == 25 ? 25 : allStars ? 24 : firstWins == 0 ? 0 : Math.Min(firstWins + 2, 23);
            Assert.True(frontier == CQ.LoadGameData("nowlockLevel"), $"after {script}: frontier {CQ.LoadGameData("nowlockLevel")}, not {frontier}");
            if (script.Level < 25)
                Assert.True(allStars == (CQ.LoadGameData("LevelNewCheck25") == 1), $"after {script}: the finale is {(allStars ? "not " : "")}new with {StarsCollected()} stars");
            ExpectSelection(game, endings, frontier, played);
            if (script.Ending == 61) ExpectTheFinaleOpen(game);
        }

        // the finale lights no star; the red button sent every friend home and wiped the beaten Monday
        Assert.Equal(Stars, StarsCollected());
        Assert.All(Friends, f => Assert.False(SQLHandler.Instance!.GetSystemData(f, false), f + " is still stored"));
        Assert.Empty(SQLHandler.Instance!.GetSystemData("beat-monday", new List<int>()));
        // but items and endings are kept: both galleries are full
        ExpectGalleriesFull(game, Enumerable.Range(0, 45), endings.Endings.Select(e => e.Ending));
    }

    /// <summary>Right after the last star: everyone invited, the Monday beaten, the finale's button open with its picture.</summary>
    private static void ExpectTheFinaleOpen(GameTestHost game)
    {
        Assert.All(Friends, f => Assert.True(SQLHandler.Instance!.GetSystemData(f, false), f + " is not stored"));
        Assert.NotEmpty(SQLHandler.Instance!.GetSystemData("beat-monday", new List<int>()));
        Assert.Equal(1, CQ.LoadGameData("LevelNewCheck25")); // the last star opened it
        ShowPage(game, 5);
        Assert.True(ButtonOpen(game, 25), "level 25 is still locked with every star");
        var picture = game.Host.World.FindAll<CQLevelUnLock>(includeInactive: true).Single(p => p.start == 21).Level25UnlockImage;
        Assert.NotNull(picture);
        Assert.Same(picture, Button(game, 25).GetComponent<Image>()!.Sprite);
        // nothing of the finale is found before it is played
        Assert.All(FinaleItems, i => Assert.False(CQ.checkKeyExist("itemislock" + i), $"item {i} found before the finale"));
        Assert.All(new[] { 67, 68 }, e => Assert.False(CQ.checkKeyExist("endislock" + e), $"ending {e} reached before the finale"));
    }

    private static int StarsCollected() => Enumerable.Range(0, Stars).Count(s => CQ.LoadGameData("starislock" + s) == 1);

    private static List<int> EndingsReached(EndingCatalog endings) =>
        endings.Endings.Select(e => e.Ending).Where(e => CQ.checkKeyExist("endislock" + e)).ToList();

    // ---- playing ----

    /// <summary>Level 1's button opens the tutorial on a fresh install; the bear's breakfast leads back to the selection.</summary>
    private static void PlayTheTutorial(GameTestHost game)
    {
        var tutorial = new EndingScript(0, -1, p => p
            .Read()
            .Tap("MoveCon/Left").PickUp("Loaf")
            .Tap("MoveCon/Right").Tap("MoveCon/Right").PickUp("HoneyPot")
            .Tap("MoveCon/Left").Combine("Bread", "Honey Pot").Use("Sandwich", on: "Bear")
            .Read());
        var play = new Playthrough(game);
        Step(tutorial, play, "entering the tutorial", () =>
        {
            Assert.True(ButtonOpen(game, 1));
            game.Enter(1);
            Assert.Equal("Tutorial", game.Level!.Name);
        });
        Step(tutorial, play, "its moves", () => tutorial.Moves(play));
        Step(tutorial, play, "the way back", () =>
            game.Host.RunUntil(() => game.Scene.selectPanel!.ActiveSelf, 120, "back on the selection"));
        Assert.Equal(1, CQ.LoadGameData("TutorialLevelComplete"));
    }

    /// <summary>One ending: the level's button, its moves, its card, and the card's Home back to the selection.</summary>
    private static void Play(GameTestHost game, EndingScript script, EndingCatalog endings)
    {
        var row = endings.Find(script.Ending)!;
        var reached = EndingsReached(endings);
        var play = new Playthrough(game);
        Step(script, play, "entering the level", () =>
        {
            ShowPage(game, (script.Level - 1) / 5 + 1);
            Assert.True(ButtonOpen(game, script.Level), $"level {script.Level}'s button is locked");
            game.Enter(script.Level);
            game.Settle(); // whatever the level does as it opens (a gust, a bulb running in) is over
            Assert.Equal("Level" + script.Level, game.Level!.Name);
        });
        Step(script, play, "its moves", () => script.Moves(play));
        Step(script, play, "its ending", () =>
        {
            play.ExpectEnding(script.Ending);
            // the first time this ending is reached, and no other was reached on the way
            Assert.Equal(reached.Append(script.Ending).Order(), EndingsReached(endings).Order());
            var card = game.Scene.winOrDieRoot!.Find(row.Win ? "Win" : "Die")!;
            Assert.Equal(row.Title.EN_Text, card.Find("Title")!.GetComponent<Text>()!.Value);
        });
        Step(script, play, "the way back", () =>
        {
            // levels 5, 10 and 15 ask for a rating over their card: not now
            if (game.Scene.pinJia!.ActiveSelf) game.Host.Tap(game.Scene.pinJia.Find("Card/Later")!);
            Assert.False(game.Scene.pinJia.ActiveSelf);
            var card = game.Scene.winOrDieRoot!.Find("Win")!.ActiveSelf ? "Win" : "Die";
            game.Host.Tap($"{UIRoot}WinOrDie/{card}/Home");
            game.Host.RunUntil(() => game.Scene.selectPanel!.ActiveSelf, 120, "back on the selection");
            game.Host.AdvanceSeconds(0.5); // the pager's slide to the level's page
        });
    }

    /// <summary>Runs one part of a script; a failure says which ending, which part and after which move.</summary>
    private static void Step(EndingScript script, Playthrough play, string part, Action act)
    {
        try
        {
            act();
        }
        catch (Exception e) when (e is not ScriptFailed)
        {
            var moves = play.Moves;
            var at = moves.Count == 0 ? "before the first move" : $"after move {moves.Count} ({moves[^1]})";
            throw new ScriptFailed($"{(script.Level == 0 ? "the tutorial" : script.ToString())}: {part} failed {at}: {e.Message}", e);
        }
    }

    private sealed class ScriptFailed(string message, Exception inner) : Exception(message, inner);

    // ---- the selection ----

    private static GameObject Button(GameTestHost game, int level) =>
        game.Host.Get($"{Selection}Pager/Page{(level - 1) / 5 + 1}/Level{level}");

    /// <summary>A level button a player can press: lit, taking taps, without its lock.</summary>
    private static bool ButtonOpen(GameTestHost game, int level)
    {
        var button = Button(game, level);
        return button.GetComponent<Image>()!.RaycastTarget && !button.Find("Lock")!.ActiveSelf;
    }

    /// <summary>Pages the selection forward with its arrow, as a player does, until the page shows.</summary>
    private static void ShowPage(GameTestHost game, int page)
    {
        var pager = game.Host.World.FindFirst<PageHuaDong>()!;
        for (var i = 0; i < 5 && pager.nowPage < page - 1; i++)
        {
            game.Host.Tap(Selection + "RightArrow");
            game.Host.AdvanceSeconds(0.4);
        }
        Assert.Equal(page - 1, pager.nowPage);
    }

    /// <summary>
    /// Every button of the page on show: open exactly when the frontier says so (level 25: at 24); an open
    /// level is new until the player first enters it, and shows its all-stars badge once every one of its
    /// endings has been played.
    /// </summary>
    private static void ExpectSelection(GameTestHost game, EndingCatalog endings, int frontier, IReadOnlyList<EndingScript> played)
    {
        var after = played.Count == 0 ? "at the start" : "after " + played[^1];
        var page = game.Host.World.FindFirst<PageHuaDong>()!.nowPage;
        foreach (var level in Enumerable.Range(page * 5 + 1, 5))
        {
            var open = level < 25 ? level <= frontier + 1 : frontier >= 24;
            Assert.True(open == ButtonOpen(game, level), $"{after}: level {level} is {(open ? "locked" : "open")} at frontier {frontier}");
            if (!open || level == 25) continue; // the finale's badges wait for it to be built
            var button = Button(game, level);
            var isNew = level > 1 && played.All(s => s.Level != level); // level 1 is open from the start
            var allStars = endings.OfLevel(level).All(e => played.Any(s => s.Ending == e.Ending));
            Assert.True(isNew == button.Find("New")!.ActiveSelf, $"{after}: level {level} {(isNew ? "shows no" : "shows a")} new badge");
            Assert.True((allStars && !isNew) == button.Find("AllStars")!.ActiveSelf,
                $"{after}: level {level} {(allStars ? "shows no" : "shows an")} all-stars badge");
        }
    }

    // ---- the galleries ----

    /// <summary>
    /// Both galleries from the selection's buttons, in each of the seven languages (switched in the settings,
    /// as a player does): every entry given is unlocked, and its detail view shows its name and description
    /// in that language. An unlocked entry never shows its hint, so the hint is read from the entry's row.
    /// </summary>
    private static void ExpectGalleriesFull(GameTestHost game, IEnumerable<int> items, IEnumerable<int> endings)
    {
        var itemRows = game.Host.App.Resources.LoadOrThrow<ItemCatalog>(ItemCatalog.Path).Items;
        var endingRows = game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Endings;
        var itemEntries = items.Select(i => itemRows.FindIndex(r => r.Item == i)).ToList();
        var endingEntries = endings.Select(e => endingRows.FindIndex(r => r.Ending == e)).ToList();
        foreach (var language in Enum.GetValues<SupportedLanguage>())
        {
            game.SwitchLanguage(language);
            ExpectGallery(game, "ItemsButton", "ItemGallery", "Picture", itemEntries,
                p => (itemRows[p].Name, itemRows[p].Describe, itemRows[p].Tip), language);
            ExpectGallery(game, "EndingsButton", "EndingGallery", "Frame/Picture", endingEntries,
                p => (endingRows[p].Title, endingRows[p].Describe, endingRows[p].Tip), language);
        }
    }

    private static void ExpectGallery(GameTestHost game, string button, string gallery, string picture, List<int> entries,
        Func<int, (MultiLanguageText Name, MultiLanguageText Describe, MultiLanguageText Tip)> row, SupportedLanguage language)
    {
        var host = game.Host;
        var panel = UIRoot + gallery;
        string TextOf(string path) => host.Get(panel + path).GetComponent<Text>()!.Value;
        host.Tap(Selection + button);
        host.Step();
        Assert.True(host.Get(panel).ActiveInHierarchy, gallery + " did not open");
        foreach (var p in entries)
        {
            Assert.True(p >= 0, $"{gallery} has no entry for one of its numbers");
            var (name, describe, tip) = row(p);
            var entry = $"{panel}/Card/Grid/{p}";
            Assert.True(host.Get(entry + "/" + picture).ActiveInHierarchy, $"{gallery} entry {p} ({name.EN_Text}) is locked");
            host.Tap(entry);
            Assert.True(host.Get(panel + "/Detail").ActiveInHierarchy, $"{gallery} entry {p} opens no detail view");
            foreach (var (shown, text, what) in new[]
                     {
                         (TextOf("/Detail/Card/Name/Text"), name.In(language), "name"),
                         (TextOf("/Detail/Card/Description"), describe.In(language), "description"),
                     })
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{gallery} entry {p} ({name.EN_Text}) has no {what} in {language}");
                Assert.True(shown == text, $"{gallery} entry {p} shows the {what} \"{shown}\" in {language}, not \"{text}\"");
            }
            Assert.False(string.IsNullOrWhiteSpace(tip.In(language)), $"{gallery} entry {p} ({name.EN_Text}) has no hint in {language}");
            host.Tap(panel + "/Detail/Card/Close");
        }
        host.Tap(panel + "/Card/Close");
        Assert.False(host.Get(panel).ActiveInHierarchy);
    }
}
