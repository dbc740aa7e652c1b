/*
 * Plays the finale and checks which guests attend, what they say, how the three party things lead
 * to the credits, and what the red button erases. The constructor only writes a save; each test
 * calls Party, which starts a host on that folder, stores what earlier levels would have left, and
 * then enters level 25. Opened games are kept in _open for Dispose. A test that restarts the game
 * first disposes the old one and takes it off that list, so the next host reads the saved state
 * from the shared folder. ThreeThings plays the winning moves, and the RedButton leads to the
 * other ending.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Levels.Tests.WholeGame;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>
/// Level 25, The Party: the friends who come (by what their levels remembered), the cat from Monday, the
/// three recipes, the credits, and the red button that wipes what every level remembers.
/// </summary>
public class Level25Tests : IDisposable
{
    private readonly string _dataDir = GameTestHost.FreshDataFolder();

    public Level25Tests()
    {
        // a player who opens the finale has won the levels before it and found all 67 stars
        var save = new Dictionary<string, int> { ["nowlockLevel"] = 24, ["TutorialLevelComplete"] = 1 };
        for (var star = 0; star < EndingRules.StarCount; star++) save["starislock" + star] = 1;
        for (var level = 1; level <= 24; level++) save["level" + level + "Cleared"] = 1;
        // No friend keys or Monday checkpoint are written here, so a plain Party() has no guests
        // and no cat.
        new SaveFile(_dataDir).Save(CQ.SaveKey, save);
    }

    public void Dispose()
    {
        // Games that a failed or finished test left open are closed here before their folder is
        // deleted.
        foreach (var open in _open) open.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// A test that disposes a game itself must also remove it from this list, or Dispose would
    /// dispose it a second time.
    /// </summary>
    private readonly List<Playthrough> _open = new();

    public static readonly string[] FriendKeys =
        ["friend.grandma", "friend.owl", "friend.parrot", "friend.kite", "friend.ducks", "friend.monkey", "friend.elephant", "friend.emperor"];

    /// <summary>
    /// Maps a stored key to the name used for the guest's objects in the hall, and the names do not
    /// always match: friend.kite brings Kid. The order matters as well, because the waving guests
    /// and the red button's shrinking guests are compared in it.
    /// </summary>
    private static readonly Dictionary<string, string> GuestOf = new()
    {
        ["friend.grandma"] = "Grandma", ["friend.owl"] = "Owl", ["friend.parrot"] = "Parrot", ["friend.kite"] = "Kid",
        ["friend.ducks"] = "Ducks", ["friend.monkey"] = "Monkey", ["friend.elephant"] = "Elephant", ["friend.emperor"] = "Emperor",
    };

    private const string Hall = "Content/Hall/";

    /// <summary>
    /// The game started on the data folder; what earlier levels left behind (friend keys, Monday beaten)
    /// is written first, as those levels write it; then the finale is opened from its selection button.
    /// </summary>
    private Playthrough Party(IEnumerable<string>? friends = null, bool beatMonday = false)
    {
        // The host is started first, because the store fetched on the next line and the checkpoint
        // are those of the running game.
        var game = new GameTestHost(new GameTestOptions { DataDir = _dataDir });
        var store = SQLHandler.Instance!;
        // A null list is treated as empty, so nobody was helped.
        foreach (var key in friends ?? [])
            StoredState.Write(store, new IDRecorder { ID = key, IsUnique = true }, true); // the friend's won ending
        if (beatMonday) MondayCheckpoint(game).Check(1); // level 11's bus made
        // The level is entered only after the writes, because the hall is set out from what is
        // stored.
        game.Enter(25);
        // The playthrough owns the host, so disposing the playthrough also ends the game.
        var party = new Playthrough(game, ownsHost: true);
        _open.Add(party);
        return party;
    }

    /// <summary>
    /// Loaded through the given host, so the red button test can ask the game it is playing whether
    /// Monday still counts as beaten.
    /// </summary>
    private static Checkpoint MondayCheckpoint(GameTestHost game) =>
        game.Host.App.Resources.LoadOrThrow<Checkpoint>("Checkpoints/Level11/BeatMonday");

    /// <summary>
    /// Needs the parents to be active too, so an object in a hidden part of the level does not
    /// count as shown.
    /// </summary>
    private static bool Shown(Playthrough p, string path) => p.Game.Host.Get(p.Game.P(path)).ActiveInHierarchy;

    private static string[] SpokenLines(Playthrough p) => p.Game.Level!.GetComponentsInChildren<SpeechBubble>()
        .Where(b => b.GameObject.ActiveInHierarchy)
        .Select(b => b.GameObject.Find("Text")!.GetComponent<Text>()!.Value).ToArray();

    /// <summary>Waits for the opening's greeting to have been said and gone.</summary>
    private static void AfterTheGreeting(Playthrough p)
    {
        // Waits on the controller and not for a fixed time, so that the greeting cannot mix with
        // the lines a test reads afterwards.
        var opening = p.Object("Scripts/Opening").GetComponent<NodeController>()!;
        p.Game.Host.RunUntil(() => !opening.IsActing, 600, "the greeting is over");
    }

    private static string[] GuestsShown(Playthrough p) =>
        GuestOf.Values.Where(g => Shown(p, Hall + g)).ToArray();

    /// <summary>The three things made and put in place: the credits start.</summary>
    private static Playthrough ThreeThings(Playthrough p) => p
        .PickUp("Pinata").PickUp("CandyJar").PickUp("Sparkler")
        .Combine("Piñata", "Candy").Use("Full Piñata", on: "Hook")
        .PickUp("Shortcake").PickUp("Candle").Combine("Shortcake", "Candle").Use("Party Cake", on: "TableCentre")
        .PickUp("FireworkBox").Combine("Firework", "Sparkler").Use("Lit Firework", on: "LaunchPad");

    public sealed record Walkthrough(int Ending, string Result, string Title, Action<Playthrough> Moves)
    {
        public override string ToString() => $"ending {Ending}: {Title}";
    }

    /// <summary>
    /// The two ways to end the party: the three things lead to the win, while pressing the button
    /// is filed as a fail.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(67, "win", "The End… or Is It?", p => ThreeThings(p)),
        new(68, "fail", "Party of One", p => p.Tap("RedButton")),
    };

    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_and_lights_no_star(Walkthrough walkthrough)
    {
        var party = Party(FriendKeys);
        walkthrough.Moves(party);
        party.ExpectEnding(walkthrough.Ending);
        // A win and a fail have separate cards under the same root, so the title has to be read
        // from the one that belongs to the result.
        var card = party.Game.Scene.winOrDieRoot!.Find(walkthrough.Result == "win" ? "Win" : "Die")!;
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(walkthrough.Result == "win", CQ.checkKeyExist("level25Cleared"));
        // The win raises the frontier from 24 to 25; the button leaves it where the save put it.
        Assert.Equal(walkthrough.Result == "win" ? 25 : 24, CQ.LoadGameData("nowlockLevel")); // the first win shows every level as complete
    }

    [Fact]
    public void The_selection_button_of_the_finale_wears_its_picture_and_opens_the_party()
    {
        var party = Party();
        var button = party.Game.Host.Get("UICanvas/UIRoot/SelectPanel/Pager/Page5/Level25");
        // Inactive objects are searched too, because the selection is not necessarily showing once
        // the level is open. The component wanted is the one that has the finale's image set.
        var unlock = party.Game.Host.World.FindAll<CQLevelUnLock>(includeInactive: true).First(u => u.Level25UnlockImage != null);
        Assert.Same(unlock.Level25UnlockImage, button.GetComponent<Image>()!.Sprite);
        Assert.Equal("Level25", party.Game.Level!.Name);
        // Index 1 is the hall; the credits test expects 2 for the stage.
        Assert.Equal(1, party.Game.Bag.gmc!.nowMoveIndex); // in the hall
    }

    /// <summary>
    /// The middle row leaves out just the parrot, which shows that seven of the eight friends are
    /// still not everyone.
    /// </summary>
    public static TheoryData<string[], string> Greetings() => new()
    {
        { FriendKeys, "Everyone's here!" },
        { FriendKeys.Where(k => k != "friend.parrot").ToArray(), "Some seats are empty… who did I forget?" },
        { [], "Some seats are empty… who did I forget?" },
    };

    [Theory]
    [MemberData(nameof(Greetings))]
    public void The_friends_you_helped_come_and_the_host_says_whether_everyone_is_here(string[] friends, string greeting)
    {
        var party = Party(friends);
        // Both sides are sorted, so this compares who came and not the order in which they are
        // listed.
        Assert.Equal(friends.Select(k => GuestOf[k]).Order(), GuestsShown(party).Order());
        // Goes through all eight guests and not only those invited, so that a missing friend's
        // empty chair and absent card are checked as well.
        foreach (var (key, guest) in GuestOf)
        {
            var came = friends.Contains(key);
            Assert.Equal(came, Shown(party, Hall + "Card" + guest)); // the place card comes with the guest
            Assert.Equal(!came, Shown(party, Hall + "Chair" + guest)); // and the chair stands empty without
        }
        party.Game.Host.RunUntil(() => SpokenLines(party).Length > 0, 600, "the host's greeting");
        Assert.Equal(new[] { greeting }, SpokenLines(party));
    }

    public static TheoryData<string, string> GuestLines() => new()
    {
        { "Grandma", "Zzz… cake?" },
        { "Owl", "Night shift starts at dark!" },
        { "Parrot", "BANANA!!" },
        { "Kid", "Perfect kite weather!" },
        { "Ducks", "Left, right, quack!" },
        { "Monkey", "Throw me some cake!" },
        { "Elephant", "So thirsty… any lemonade?" },
        { "Emperor", "I. Do. Not. Move. Unless there's cake." },
    };

    [Theory]
    [MemberData(nameof(GuestLines))]
    public void A_tapped_guest_says_their_own_line_with_a_wobble_and_a_sound(string guest, string line)
    {
        var party = Party(FriendKeys);
        // Without this wait the host's greeting could still be showing, and the check for a single
        // line would fail.
        AfterTheGreeting(party);
        party.Game.ExpectWobbleWithSound(Hall + guest);
        Assert.Equal(new[] { line }, SpokenLines(party));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cat_sits_on_the_sill_once_monday_was_beaten(bool beaten)
    {
        var party = Party(beatMonday: beaten);
        Assert.Equal(beaten, Shown(party, Hall + "Cat"));
        Assert.Equal(beaten, Shown(party, Hall + "Keys"));
        // Without Monday beaten there is no cat to tap, so that case ends with the two checks
        // above.
        if (!beaten) return;

        AfterTheGreeting(party);
        var keys = party.Object("Keys");
        // The position and the sound count are both noted before the tap, as the starting points
        // for the comparisons below.
        var onSill = keys.Transform.LocalPosition;
        var sounds = SoundController.instance!.EffectsStarted;
        party.Game.Host.Tap(party.Game.P(Hall + "Cat"));
        party.Game.Host.AdvanceSeconds(1.2);
        Assert.Equal(new[] { "I remember you. Monday. You were looking for these." }, SpokenLines(party));
        // At least two new effects are needed, so one sound alone does not pass.
        Assert.True(SoundController.instance.EffectsStarted >= sounds + 2, "a meow and the keys' jingle");
        Assert.True(keys.Transform.LocalPosition.Y < onSill.Y - 40, "the keys stay on the sill");
    }

    [Fact]
    public void Wrong_things_in_place_get_their_answer_and_stay_in_the_bag()
    {
        var party = Party(FriendKeys);
        // The piñata goes up without its candy, the cake without its candle and the firework
        // without its spark. Each attempt must run its own answer once and use nothing up.
        party.PickUp("Pinata").Use("Piñata", on: "Hook");
        Assert.Equal(1, party.Game.Runs("SaysEmptyPinata")); // "Empty piñatas are sad piñatas."
        party.PickUp("Shortcake").Use("Shortcake", on: "TableCentre");
        Assert.Equal(1, party.Game.Runs("SaysNoCandle")); // "It's a party, not a Tuesday."
        party.PickUp("FireworkBox").Use("Firework", on: "LaunchPad");
        Assert.Equal(1, party.Game.Runs("SaysNeedsSpark")); // "It needs a spark."
        Assert.True(party.Holds("Piñata") && party.Holds("Shortcake") && party.Holds("Firework"));
        Assert.False(Shown(party, "Content/Stage/LitFirework"));
        Assert.False(party.Game.Scene.winOrDieRoot!.ActiveSelf);
    }

    [Fact]
    public void Two_of_three_things_leave_the_party_waiting_for_the_third()
    {
        var party = Party(FriendKeys);
        party.PickUp("Pinata").PickUp("CandyJar").Combine("Piñata", "Candy").Use("Full Piñata", on: "Hook")
            .PickUp("Shortcake").PickUp("Candle").Combine("Shortcake", "Candle").Use("Party Cake", on: "TableCentre");
        Assert.True(Shown(party, Hall + "HungPinata"));
        Assert.True(Shown(party, Hall + "PartyCake"));
        // Gives the finale time to start wrongly, so that the zero count below means something.
        party.Wait(3);
        Assert.Equal(0, party.Game.Runs("Finale"));
        Assert.False(Shown(party, "Content/Stage/Credits"));
        Assert.True(party.Game.Bag.ismove); // paging still works
    }

    [Fact]
    public void The_credits_roll_with_every_guest_waving_and_leaving_during_them_keeps_the_ending()
    {
        // The first three keys are Grandma, Owl and Parrot, so only these three may wave. With
        // some friends missing, it also shows that the credits do not need a full table.
        var party = ThreeThings(Party(FriendKeys.Take(3)));
        party.Game.Host.RunUntil(() => Shown(party, "Content/Stage/Credits"), 600, "the credits");
        Assert.Equal(2, party.Game.Bag.gmc!.nowMoveIndex); // the view is on the stage
        Assert.True(Shown(party, "Content/Stage/Burst/TheEnd"));
        Assert.Equal("THE END?", party.Object("TheEnd").GetComponent<Text>()!.Value);
        Assert.False(party.Game.Scene.gamePanel!.ActiveSelf); // settings and tip buttons hidden for the credits
        // The ending is stored when the credits begin, not when the card appears, which is why
        // leaving halfway keeps it.
        Assert.Equal(1, CQ.LoadGameData("endislock67")); // in the gallery as soon as they begin
        string[] waving = ["WaverGrandma", "WaverOwl", "WaverParrot"];
        Assert.Equal(waving, GuestOf.Values.Select(g => "Waver" + g).Where(w => Shown(party, "Content/Stage/Credits/" + w)));
        // The roll is checked after six seconds, when it should have moved into view and not yet
        // have left it.
        party.Game.Host.AdvanceSeconds(6);
        var roll = party.Object("Content/Stage/Credits/Roll");
        Assert.InRange(roll.Transform.LocalPosition.Y, -600, 600); // mid-roll, on screen
        Assert.Contains("MonoGame", party.Object("CreditsLibraries").GetComponent<Text>()!.Value);

        // Esc still pauses, and Home leaves at once: the credits are not the command queue's to hold
        party.Game.PressEsc();
        party.Game.Host.Step(2);
        Assert.True(party.Game.Host.Get("UICanvas/UIRoot/SettingsPanel").ActiveSelf);
        party.Game.Host.Tap("UICanvas/UIRoot/SettingsPanel/Card/Home");
        party.Game.Host.Step(2);
        Assert.True(party.Game.Scene.selectPanel!.ActiveSelf);
        Assert.Null(party.Game.Level);
        // The game is closed and taken off the list, so that the restart below has the folder to
        // itself and Dispose does not meet this game again.
        party.Dispose();
        _open.Remove(party);

        using var restarted = new GameTestHost(new GameTestOptions { DataDir = _dataDir });
        Assert.Equal(1, CQ.LoadGameData("endislock67"));
        var endings = restarted.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path);
        // One of the finale's two endings is found: 67 from the credits, while 68 was not played.
        Assert.Equal((1, 2), endings.Progress(25));
        Assert.False(CQ.checkKeyExist("level25Cleared")); // the win itself was not reached
    }

    [Fact]
    public void The_bear_asks_for_breakfast_before_the_card()
    {
        var party = ThreeThings(Party(FriendKeys));
        party.Game.Host.RunUntil(() => Shown(party, "Content/Stage/Credits/Bear"), 60 * 60, "the bear");
        // The bear has to appear while the credits are still up, so the card must not be there
        // yet.
        Assert.False(party.Game.Scene.winOrDieRoot!.ActiveSelf);
        party.Game.Host.RunUntil(() => SpokenLines(party).Contains("…Breakfast?"), 60 * 5, "the bear's line");
        // Timed from the first moment the line is seen, so the two seconds below are time in which
        // it can be read.
        var line = party.Game.Host.World.Clock.Time;
        party.ExpectEnding(67);
        Assert.True(party.Game.Host.World.Clock.Time - line >= 2, "the bear's line was cut short by the card");
    }

    [Fact]
    public void The_last_ending_of_the_finale_found_by_the_credits_still_celebrates_all_endings()
    {
        var first = Party(FriendKeys);
        // Ending 68 is found and saved in a first game, which leaves 67 as the finale's last one
        // for the second.
        first.Tap("RedButton").ExpectEnding(68);
        first.Dispose();
        _open.Remove(first);

        var party = ThreeThings(Party());
        party.ExpectEnding(67);
        var display = party.Game.Host.World.FindFirst<ResultEndingDisplay>(includeInactive: true)!;
        // The credits have already stored ending 67 when the card comes up. A display that only
        // compared the gallery then would see nothing new, so this flag must be true in spite of
        // the early entry.
        Assert.True(display.LastEndingFound); // the gallery entry the credits opened early is still this win's news
    }

    [Fact]
    public void The_red_button_wipes_what_every_level_remembers_but_keeps_stars_items_and_endings()
    {
        var party = Party(FriendKeys, beatMonday: true);
        var store = SQLHandler.Instance!;
        // Written under level 11, the level whose checkpoint is Monday, so that there is a note
        // for the button to erase.
        store.SetTempData("searched-pillow", new List<int> { 1 }, 11); // a note left by a lost Monday
        party.PickUp("Shortcake");
        // Read before the button is pressed. Together with the later read it shows that picking up
        // the shortcake recorded the item and that the wipe left it alone.
        var items = CQ.LoadGameData("itemislock40");
        var shrinking = new List<string>();
        // The view is moved to the button first, because the tap below goes straight to the host.
        // That leaves the test to step through the scene and watch it.
        party.PageTo(party.Object("RedButton"));
        party.Game.Host.Tap(party.Game.P("Content/Stage/RedButton"));
        // The condition also collects data: each time it is evaluated, a guest who has shrunk
        // below half size is added once. The list therefore holds the guests in the order in which
        // they vanished.
        party.Game.Host.RunUntil(() =>
        {
            foreach (var g in GuestOf.Values)
                if (!shrinking.Contains(g) && party.Game.Host.Get(party.Game.P(Hall + g)).Transform.Scale.X < 0.5f) shrinking.Add(g);
            return Shown(party, Hall + "Alone");
        }, 60 * 30, "alone at the table");
        Assert.Equal(new[] { "Grandma", "Owl", "Parrot", "Kid", "Ducks", "Monkey", "Elephant", "Emperor" }, shrinking); // one by one
        Assert.Empty(GuestsShown(party));
        Assert.All(GuestOf.Values, g => Assert.True(Shown(party, Hall + "Chair" + g)));
        Assert.False(Shown(party, Hall + "Cat"));
        party.ExpectEnding(68);
        // The default passed in is false, so a key that was removed and a key set to false both
        // count as forgotten.
        Assert.All(FriendKeys, k => Assert.False(store.GetSystemData(k, false)));
        Assert.False(MondayCheckpoint(party.Game).IsComplete);
        // A level with no entry at all counts the same as one with an empty entry.
        Assert.Empty(store.TempDataDic.GetValueOrDefault(11) ?? new Dictionary<string, string>());
        // Counts the stars that are still lit from 0 up to StarCount; all 67 from the save must
        // remain.
        Assert.Equal(67, Enumerable.Range(0, EndingRules.StarCount).Count(s => CQ.LoadGameData("starislock" + s) == 1));
        Assert.Equal(1, items);
        Assert.Equal(1, CQ.LoadGameData("itemislock40"));
        Assert.Equal(1, CQ.LoadGameData("endislock68"));
        party.Dispose();
        _open.Remove(party);

        // started again: every chair empty, the sill bare, until a friend's level is won again
        var again = Party();
        // Party() writes no friend keys here, so the empty hall comes from what the wiped game
        // saved.
        Assert.Empty(GuestsShown(again));
        Assert.All(GuestOf.Values, g => Assert.True(Shown(again, Hall + "Chair" + g)));
        Assert.False(Shown(again, Hall + "Cat"));
        again.Dispose();
        _open.Remove(again);

        // Level 1 is won in a plain host that never enters the finale, and the block closes it
        // before the last Party() reads the folder.
        using (var grandma = new GameTestHost(new GameTestOptions { DataDir = _dataDir }))
        {
            grandma.Enter(1);
            // level 1's own walkthrough of the scarf for Grandma (ending 2)
            EndingScripts.Levels1To24.Single(e => e.Ending == 2).Moves(new Playthrough(grandma));
            Assert.Equal("win", grandma.AwaitResult());
        }
        // Only Grandma's level was won after the wipe, so she must come back alone.
        Assert.Equal(new[] { "Grandma" }, GuestsShown(Party()));
    }

    /// <summary>
    /// The second row taps through the host after paging to the button, so that the outro is left
    /// for the test to step through and measure.
    /// </summary>
    public static TheoryData<int, Action<Playthrough>> Outros() => new()
    {
        { 67, p => ThreeThings(p) },
        { 68, p => p.PageTo(p.Object("RedButton")).Game.Host.Tap(p.Game.P("Content/Stage/RedButton")) },
    };

    [Theory]
    [MemberData(nameof(Outros), DisableDiscoveryEnumeration = true)]
    public void Each_outro_shows_the_endings_own_picture_for_two_seconds_before_the_card(int ending, Action<Playthrough> moves)
    {
        var party = Party(FriendKeys);
        var picture = party.Game.Host.App.Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Find(ending)!.Picture!.Path;
        var start = party.Game.Host.World.Clock.Time;
        // The moves only start the outro; the loop below then plays it and measures the picture.
        moves(party);
        var seen = 0.0;
        party.Game.Host.RunUntil(() =>
        {
            // This check has to come first, because the lines below read Game.Level, which is no
            // longer there once the card is up.
            if (party.Game.Scene.winOrDieRoot!.ActiveSelf) return true; // the card takes the level away
            // A step counts only when the ending's picture is active and its centre lies inside
            // the screen, so a picture waiting on another page adds nothing. The var pattern
            // matches whatever the centre is and merely gives it a name for the test that follows.
            if (party.Game.Level!.GetComponentsInChildren<Image>().Any(i => i.Sprite?.Path == picture && i.GameObject.ActiveInHierarchy
                    && party.Game.Host.ScreenCenterOf(i.GameObject) is var c && GameScreen.Contains(c)))
                seen += party.Game.Host.FixedStep;
            // The picture being seen does not end the wait; the steps are added up until the card
            // comes, even if it was shown in separate stretches.
            return false;
        }, 60 * 60, "the card");
        Assert.True(seen >= 2, $"{picture} was on screen {seen:0.00} s of the outro");
    }
}
