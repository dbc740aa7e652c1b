/*
 * Plays level 14 through its trades and endings and checks the bag, the scene, the spoken lines
 * and the save. A test chains Use, Read and Take to finish a trade, while Drop stops at the open
 * dialogue for the tests that care about what happens before it is read. A frame system added
 * before the game boots collects the speech bubble lines, and the tests search that list because a
 * bubble may be gone by the time they look. Further tests inspect the level's node tree directly,
 * or restart the game on the same data folder to see what was really written. The extension class
 * at the end supplies Take and Drop.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;

namespace TwistEndings.Levels.Tests;

/// <summary>
/// Level 14, Trading Up: the three endings as a player reaches them, the dialogues that hold each ending
/// back until they are read, and an answer for every wrong item.
/// </summary>
public class Level14Tests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, so it exists when the constructor hands it to the host.
    /// </summary>
    private readonly LinesSeen _lines = new();
    private readonly Playthrough _level;

    public Level14Tests()
    {
        // The collector joins the world before boot so that it also hears what is said in the
        // level's first frames, such as Pip's opening line.
        _level = GameTestHost.Play(14, new GameTestOptions { BeforeBoot = host => host.World.AddSystem(_lines) });
        // Closes the first item card for every test, so each one begins with the paperclip in the
        // bag and no popup in the way.
        _level.Take(); // the paperclip the level starts with
    }

    public void Dispose() => _level.Dispose();

    private GameTestHost Game => _level.Game;

    /// <summary>
    /// Tells whether the object and its parents are switched on, wherever it lies. An object on
    /// another page of the level still counts as shown.
    /// </summary>
    private bool Shown(string name) => Game.Host.Get(Game.P(name)).ActiveInHierarchy;

    /// <summary>
    /// The root holds both the win and the lose card, so this covers either result.
    /// </summary>
    private bool CardShown => Game.Scene.winOrDieRoot!.ActiveSelf;

    /// <summary>One ending's walkthrough: the moves from the level's start to the result panel.</summary>
    public sealed record Walkthrough(int Ending, string Title, Action<Playthrough> Moves)
    {
        public override string ToString() => $"ending {Ending}: {Title}";
    }

    /// <summary>The three trades, each read to its end and its new item taken.</summary>
    private static Playthrough TradeUpToTheKey(Playthrough p) => p
        .Use("Paperclip", on: "Writer").Read().Take()
        .Use("Pen", on: "Artist").Read().Take()
        .Use("Painting", on: "OldLady").Read().Take();

    /// <summary>
    /// The fox appears twice, once with the first item and once with the last, because he ends the
    /// level at both ends of the trading chain. The artist's shortcut uses the paperclip directly,
    /// with no trade before it.
    /// </summary>
    public static TheoryData<Walkthrough> Endings() => new()
    {
        new(33, "Dream House", p => TradeUpToTheKey(p).Use("Old Key", on: "TinyHouse").Read()),
        new(35, "Famous Face", p => p.Use("Paperclip", on: "Artist").Read()),
        new(34, "Sold for Beans", p => p.Use("Paperclip", on: "Fox").Read()),
        new(34, "Sold for Beans", p => TradeUpToTheKey(p).Use("Old Key", on: "Fox").Read()),
    };

    /// <summary>
    /// The rows hold delegates that xUnit cannot serialize, hence no listing at discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings), DisableDiscoveryEnumeration = true)]
    public void Each_ending_shows_its_card_records_its_star_and_a_win_opens_the_next_level(Walkthrough walkthrough)
    {
        walkthrough.Moves(_level);
        _level.ExpectEnding(walkthrough.Ending);
        // Two of the three endings are wins, so the one losing title is enough to tell them apart.
        var won = walkthrough.Title != "Sold for Beans";
        var card = Game.Scene.winOrDieRoot!.Find(won ? "Win" : "Die")!;
        Assert.True(card.ActiveSelf);
        Assert.Equal(walkthrough.Title, card.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(won, CQ.checkKeyExist("level14Cleared"));
        // The save stands at 13 when level 14 is entered, and only a win raises it to 14 and marks
        // level 15 as new.
        Assert.Equal(won ? 14 : 13, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(won ? 1 : 0, CQ.LoadGameData("LevelNewCheck15"));
        Assert.All(new[] { 33, 34, 35 }.Where(e => e != walkthrough.Ending), e => Assert.Equal(0, CQ.LoadGameData("endislock" + e)));
    }

    [Fact]
    public void Each_trade_takes_the_item_given_and_hands_over_the_next_after_the_dialogue()
    {
        (string Gives, string To, string Gets)[] trades =
            [("Paperclip", "Writer", "Pen"), ("Pen", "Artist", "Painting"), ("Painting", "OldLady", "Old Key")];
        // Each pass needs the item gained in the one before: the paperclip brings the pen, the pen
        // the painting, and the painting the old key.
        foreach (var (gives, to, gets) in trades)
        {
            _level.Use(gives, on: to);
            Assert.Empty(Game.Bag.items); // given away; the new item waits for the end of the dialogue
            // The settings button is disabled while the dialogue is open and must be enabled again
            // once it is read, which the last check of the loop confirms.
            Assert.False(Game.Scene.gamePanel!.Find("SetBtn")!.GetComponent<NodeController>()!.Enabled);
            _level.Read().Take();
            // Compares the whole bag, so the item given must be gone and the new one must be there
            // exactly once.
            Assert.Equal(new[] { _level.Item(gets) }, Game.Bag.items);
            Assert.True(Game.Scene.gamePanel!.Find("SetBtn")!.GetComponent<NodeController>()!.Enabled);
        }
        // After the loop the scene must show all three trades: pages stacked, easel empty, and the
        // painting in the old lady's garden.
        Assert.False(Shown("Content/Cafe/FlyingPages")); // the writer's pages are clipped together
        Assert.True(Shown("Content/Cafe/PageStack"));
        Assert.False(Shown("Content/Market/Easel/Painting"));
        Assert.True(Shown("Content/Garden/HeldPainting"));
        Assert.False(CardShown);
    }

    [Fact]
    public void The_fox_takes_the_item_and_leaves_nothing_but_the_jelly_beans()
    {
        _level.Use("Paperclip", on: "Writer").Read().Take().Use("Pen", on: "Fox");
        // Checked before the dialogue is read. The beans are in the bag straight away, whereas the
        // item from a normal trade arrives only after the talk.
        Assert.Equal(new[] { _level.Item("Jelly Beans") }, Game.Bag.items);
        Assert.Equal(1, CQ.LoadGameData("itemislock23"));
        // Half a second into the outro the fox has already left, and the result card has not yet
        // been waited for.
        _level.Read().Wait(0.5);
        Assert.False(Shown("Content/Garden/Fox")); // he is off in his car
        Assert.True(Shown("Content/Outros/Getaway"));
        _level.ExpectEnding(34);
    }

    /// <summary>The move that opens each ending's dialogue: the drop alone, the clock runs from it.</summary>
    private static readonly Dictionary<int, Action<Playthrough>> OpensTheDialogue = new()
    {
        [33] = p => TradeUpToTheKey(p).Drop("Old Key", on: "TinyHouse"),
        [34] = p => p.Drop("Paperclip", on: "Fox"),
        [35] = p => p.Drop("Paperclip", on: "Artist"),
    };

    /// <summary>Each ending with its picture, its dialogue read at once, after about an outro's length, or after a long while.</summary>
    public static TheoryData<int, string, double> HeldEndings() => new()
    {
        { 33, "house", 0.1 }, { 33, "house", 2.8 }, { 33, "house", 6 },
        { 34, "fox", 0.1 }, { 34, "fox", 6 },
        { 35, "artist-palette", 0.1 }, { 35, "artist-palette", 3.2 }, { 35, "artist-palette", 6 },
    };

    /// <summary>
    /// These rows hold only numbers and strings, so xUnit can list each as its own case. The moves
    /// stay in OpensTheDialogue and are looked up by ending number.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeldEndings))]
    public void An_ending_waits_for_its_dialogue_then_shows_its_joke_for_two_seconds_before_the_card(int ending, string picture, double readAfter)
    {
        OpensTheDialogue[ending](_level);
        Game.Host.AdvanceSeconds(readAfter); // however long the player takes to read, from the drop
        // However long the wait, the dialogue must still be open, with no card on screen and
        // neither the ending nor its star saved. A timer started by the drop would fail the rows
        // that wait longest.
        Assert.True(Game.Host.World.FindFirst<TalkPanel>()!.IsShowing);
        Assert.False(CardShown);
        Assert.Equal(0, CQ.LoadGameData("endislock" + ending));
        Assert.Equal(0, CQ.LoadGameData("starislock" + ending));

        var speech = Game.Host.World.FindFirst<TalkPanel>()!;
        // One tap on the middle of the panel finishes the dialogue, so the clock read on the next
        // line is the moment from which the outro is measured.
        Game.Host.TapAt(Game.Host.ScreenCenterOf(speech.GameObject));
        var read = Game.Host.World.Clock.Time;
        // Watches from the end of the dialogue until the card, adding up the time the joke's
        // sprite is in the level. The per-frame action taps away an item popup as soon as it
        // opens, since it can come up while the watch is running.
        var (cardAfter, pictureSeconds) = Game.WatchOutro(read, () => Game.Level!.GetComponentsInChildren<Image>().Any(i => i.Sprite?.Path == "Sprites/Emoji/" + picture),
            eachFrame: () =>
            {
                if (BagCon.Current?.Popup is { } card && card.GameObject.ActiveSelf) Game.Host.Tap(card.GameObject); // the fox's beans
            });
        Assert.True(cardAfter >= 2.0, $"the card came {cardAfter:0.00} s after the dialogue");
        Assert.True(pictureSeconds >= 1.4, $"{picture} was on screen {pictureSeconds:0.00} s of the outro");
        _level.ExpectEnding(ending);
    }

    [Theory]
    [InlineData(33)]
    [InlineData(34)]
    [InlineData(35)]
    public void Esc_during_an_outro_waits_for_the_ending_it_plays(int ending)
    {
        OpensTheDialogue[ending](_level);
        var speech = Game.Host.World.FindFirst<TalkPanel>()!;
        Game.Host.TapAt(Game.Host.ScreenCenterOf(speech.GameObject)); // the last line read
        Game.Host.AdvanceSeconds(0.5);
        // Pressed half a second after the last line, when the outro is playing and the card is not
        // due yet.
        Game.PressEsc();
        Game.Host.Step(2);
        Assert.False(Game.Host.Get("UICanvas/UIRoot/SettingsPanel").ActiveSelf, "the pause menu cut into the outro");
        // Ignoring the key is not enough: the outro must also carry on to its ending afterwards.
        _level.ExpectEnding(ending);
    }

    [Theory]
    [InlineData(33)]
    [InlineData(34)]
    [InlineData(35)]
    public void Quitting_during_an_endings_dialogue_writes_nothing(int ending)
    {
        // This test needs a folder that outlives one game, so it makes its own and does not use
        // the host from the constructor.
        var data = GameTestHost.FreshDataFolder();
        try
        {
            // The block form closes the first game before the second opens the same folder, so the
            // values read below come from what the first one left on disk.
            using (var first = GameTestHost.Play(14, new GameTestOptions { DataDir = data }))
            {
                first.Take();
                OpensTheDialogue[ending](first);
                // Longer than an outro needs, so an ending that ran on behind the dialogue would
                // have been saved by now.
                first.Game.Host.AdvanceSeconds(4);
                Assert.True(first.Game.Host.World.FindFirst<TalkPanel>()!.IsShowing);
            } // the game is closed with the dialogue on screen

            using var second = new GameTestHost(new GameTestOptions { DataDir = data });
            // Shows that the second game did load the first one's save. Without it, the zeros
            // below would also pass on an empty folder.
            Assert.Equal(13, CQ.LoadGameData("nowlockLevel")); // the first run's progress is there
            Assert.Equal(0, CQ.LoadGameData("endislock" + ending));
            Assert.Equal(0, CQ.LoadGameData("starislock" + ending));
            Assert.False(CQ.checkKeyExist("level14Cleared"));
        }
        finally
        {
            // The second game is disposed when the try block ends, which is before this runs, so
            // the folder is no longer in use by then.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Leaving_for_the_selection_during_a_trade_leaves_the_settings_and_tip_buttons_working()
    {
        // Leaves the dialogue unread on purpose: this is the state in which the settings button is
        // disabled.
        _level.Use("Paperclip", on: "Writer");
        Assert.True(Game.Host.World.FindFirst<TalkPanel>()!.IsShowing);
        Game.PressEsc(); // the pause menu, over the writer's dialogue
        Game.Host.Tap("UICanvas/UIRoot/SettingsPanel/Card/Home");
        Game.Host.RunUntil(() => Game.Scene.selectPanel!.ActiveSelf, 60, "back on the selection");
        Game.Host.AdvanceSeconds(1);

        // Another level is entered to prove that the button's disabled state did not outlast the
        // level that caused it.
        Game.Enter(1);
        Game.Host.Tap("UICanvas/UIRoot/GamePanel/SetBtn");
        Game.Host.Step(2);
        Assert.True(Game.Host.Get("UICanvas/UIRoot/SettingsPanel").ActiveSelf, "the settings button stayed deaf");
    }

    [Fact]
    public void Wins_wait_in_a_child_of_the_node_that_holds_them_and_nothing_unlocks_an_ending_early()
    {
        var level = Game.Level!;
        // Inactive objects are searched as well, because a node that waits its turn may be
        // switched off when the level starts.
        Assert.Empty(level.GetComponentsInChildren<UnlockEndAction>(includeInactive: true));
        var nodes = level.GetComponentsInChildren<NodeController>(includeInactive: true);
        var endings = level.GetComponentsInChildren<EndingAction>(includeInactive: true);
        Assert.Equal(3, endings.Count());
        foreach (var win in level.GetComponentsInChildren<CQWin>(includeInactive: true))
        {
            Assert.Null(win.GameObject.GetComponent<CQDuSeDieOrWin>());
            var winNode = win.GameObject.GetComponent<NodeController>()!;
            // Exactly one node may list the win among its children to complete. With none the win
            // would never be reached this way, and with two it could be reached past the dialogue.
            var holder = Assert.Single(nodes, n => n.CompleteChildNodes.Contains(winNode));
            // The holder carries the switched-on hold together with the dialogue, while the win
            // and the ending nodes must not carry one themselves. Keep this split when changing
            // the level's nodes.
            Assert.True(holder.GameObject.GetComponent<CQDuSeDieOrWin>()!.isOn, holder.GameObject.Name + " does not hold the win back");
            Assert.NotNull(holder.GameObject.GetComponent<ShowTalkAction>());
        }
        foreach (var ending in endings)
            Assert.Null(ending.GameObject.GetComponent<CQDuSeDieOrWin>());
    }

    [Fact]
    public void The_start_page_offers_one_shortcut_the_fox_waits_a_page_away()
    {
        // Unlike Shown, this tests position: the middle of the object must fall inside the screen,
        // so things on other pages give false.
        bool OnScreen(string path) => GameScreen.Contains(Game.Host.ScreenCenterOf(Game.Host.Get(Game.P(path))));
        Assert.True(OnScreen("Content/Market/Artist/DropArea"));
        Assert.False(OnScreen("Content/Garden/Fox/DropArea"));
        Assert.False(OnScreen("Content/Garden/TinyHouse/DropArea"));
    }

    [Fact]
    public void Pip_wishes_for_a_house_from_the_start_and_moves_out_of_your_pocket_only_in_the_end()
    {
        // Nothing has been tapped yet, so this line can only come from the level's own start.
        Assert.Contains("Squeak! (One day, a house of my own…)", _lines.Seen); // the level's opening
        Assert.True(Shown("Content/Market/You/Pip"));
        _level.Tap("You").Wait(0.3);
        Assert.Contains("Squeak! (A house…)", _lines.Seen);
        var house = _level.Object("TinyHouse");
        // The house is not on the start page, so the view has to move there before a tap can reach
        // it.
        _level.PageTo(house);
        Game.Host.Tap(house);
        Game.Host.Step(10);
        Assert.Contains("Locked. Tiny lock, too.", _lines.Seen);
        Assert.True(Shown("Content/Garden/PipPeek")); // he peeks at it

        // The wait stops inside the outro, where Pip has left the pocket and is seen moving in;
        // the result is awaited only after that.
        TradeUpToTheKey(_level).Use("Old Key", on: "TinyHouse").Read().Wait(1.5);
        Assert.False(Shown("Content/Market/You/Pip"));
        Assert.True(Shown("Content/Outros/PipMovesIn"));
        _level.ExpectEnding(33);
    }

    /// <summary>What the player holds (after the trades named), what is dropped where, and the line that answers.</summary>
    public static TheoryData<int, string, string, string> WrongItems() => new()
    {
        { 0, "Paperclip", "OldLady", "I'm afraid I don't need that, dear." },
        { 0, "Paperclip", "TinyHouse", "Locked. Tiny lock, too." },
        { 1, "Pen", "Writer", "I need something to hold my pages." },
        { 1, "Pen", "OldLady", "I'm afraid I don't need that, dear." },
        { 2, "Painting", "Artist", "I need something to sign with." },
        { 2, "Painting", "TinyHouse", "Locked. Tiny lock, too." },
        { 3, "Old Key", "Writer", "I need something to hold my pages." },
        { 3, "Old Key", "Artist", "I need something to sign with." },
        { 3, "Old Key", "OldLady", "I'm afraid I don't need that, dear." },
    };

    [Theory]
    [MemberData(nameof(WrongItems))]
    public void A_wrong_item_is_answered_and_stays_in_the_bag(int tradesFirst, string item, string on, string line)
    {
        (string, string)[] trades = [("Paperclip", "Writer"), ("Pen", "Artist"), ("Painting", "OldLady")];
        // Makes the first trades of the chain so that the bag holds the item under test. With
        // tradesFirst at 2, the writer and the artist are served and the painting is in hand; with
        // 0 the loop does nothing and the paperclip remains.
        foreach (var (gives, to) in trades.Take(tradesFirst)) _level.Use(gives, on: to).Read().Take();
        var sounds = SoundController.instance!.EffectsStarted;
        // Lines are recorded once and kept, so one heard during the trades would satisfy the check
        // below without the character answering again.
        _lines.Seen.Clear();
        _level.Use(item, on: on).Wait(0.3);
        Assert.Contains(line, _lines.Seen);
        Assert.True(SoundController.instance.EffectsStarted > sounds);
        Assert.Equal(new[] { _level.Item(item) }, Game.Bag.items);
        // The search gives null when the level has no such panel, and that counts as no dialogue
        // showing.
        Assert.False(Game.Host.World.FindFirst<TalkPanel>(includeInactive: true)?.IsShowing ?? false);
        Assert.False(CardShown);
    }

    [Theory]
    [InlineData("Writer", "I need something to hold my pages.")]
    [InlineData("Artist", "I need something to sign with.")]
    [InlineData("OldLady", "A nice painting would cheer me up.")]
    [InlineData("Fox", "Psst. Got anything? I've got beans.")]
    [InlineData("LoosePage", null)]
    [InlineData("Cup", null)]
    [InlineData("Clock", null)]
    [InlineData("Plant", null)]
    [InlineData("Apples", null)]
    [InlineData("Banana", null)]
    [InlineData("Palette", null)]
    [InlineData("Sun", null)]
    [InlineData("Rose", null)]
    [InlineData("Rose2", null)]
    [InlineData("WateringCan", null)]
    [InlineData("Cloud", null)]
    [InlineData("Bird", null)]
    [InlineData("Books", null)]
    [InlineData("You", "Squeak! (A house…)")]
    [InlineData("TinyHouse", "Locked. Tiny lock, too.")]
    public void Every_character_and_prop_answers_a_tap(string name, string? line)
    {
        // A row with a null line is a prop that answers with sound and wobble alone; characters
        // must also say the line given.
        var sounds = SoundController.instance!.EffectsStarted;
        _level.PageTo(_level.Object(name));
        Game.Host.Tap(_level.Object(name));
        // Few enough frames that the wobble is still under way when the rotation is read.
        Game.Host.Step(6);
        Assert.True(SoundController.instance.EffectsStarted > sounds, name + " made no sound");
        Assert.NotEqual(0f, _level.Object(name).Transform.Rotation); // mid-wobble
        if (line != null) Assert.Contains(line, _lines.Seen);
    }

    [Fact]
    public void Once_a_trade_is_done_its_character_has_a_new_line()
    {
        TradeUpToTheKey(_level);
        // Drops what was said during the trades, so only the answers to the three taps are
        // compared.
        _lines.Seen.Clear();
        _level.Tap("Writer").Wait(0.3).Tap("Artist").Wait(0.3).Tap("OldLady").Wait(0.3);
        // The list keeps the order in which lines first showed, so the expected lines must follow
        // the order of the taps. Pip's squeaks are left out because they can come in between.
        Assert.Equal(new[] { "All clipped! Back to work.", "Look after my painting!", "Such a lovely painting. Thank you, dear." },
            _lines.Seen.Where(l => !l.StartsWith("Squeak")).Distinct());
    }

    /// <summary>Every frame, the lines of the level's speech bubbles on screen, in the order they first showed.</summary>
    private sealed class LinesSeen : IFrameSystem
    {
        public List<string> Seen { get; } = new();
        /// <summary>
        /// Runs late in the frame, so the bubbles are read after the frame's ordinary updates have
        /// set them.
        /// </summary>
        public FramePhase Phase => FramePhase.LateUpdates;
        public int Order => FrameOrder.Tools;

        public void RunFrame(GameWorld world)
        {
            // Takes the first child of the scene root that is not destroyed, so a level being torn
            // down is passed over. Before a scene exists the result is null and the frame is
            // skipped.
            var level = GameSceneManager.instance?.SceneRoot?.Children.FirstOrDefault(c => !c.IsDestroyed);
            if (level == null) return;
            foreach (var bubble in level.GetComponentsInChildren<SpeechBubble>())
            {
                var text = bubble.GameObject.GetComponentInChildren<Text>()?.Value;
                // A text is stored once however many frames it stays up. To check that a line is
                // said again, a test has to clear Seen first.
                if (!string.IsNullOrEmpty(text) && !Seen.Contains(text)) Seen.Add(text);
            }
        }
    }
}

/// <summary>The card after a trade: the walkthrough's "and take it".</summary>
internal static class TradePlaythrough
{
    /// <summary>Waits for the "New item!" card of an item the level gave, and closes it.</summary>
    public static Playthrough Take(this Playthrough p)
    {
        p.Note("Take the new item");
        var popup = p.Bag.Popup!;
        // The card may open some frames after the dialogue closes, so its state is polled before
        // the tap; a tap sent too early would not land on it.
        p.Game.Host.RunUntil(() => popup.GameObject.ActiveSelf, 300, "the new item's card");
        p.Game.Host.Tap(popup.GameObject);
        p.Game.Settle();
        return p;
    }

    /// <summary>Pages to an object and drops an item on its drop area; whatever the drop starts is still running.</summary>
    public static Playthrough Drop(this Playthrough p, string item, string on)
    {
        p.Note($"Drop {item} on {on}");
        // The object must have a DropArea below it; characters that only answer taps cannot be
        // used here.
        var drop = p.Object(on).Find("DropArea")!;
        p.PageTo(drop);
        // The host wants a path relative to the level, so the level's path and the slash after it
        // are cut off. With a level path of "A/B", the path "A/B/C/DropArea" is cut at index 4 and
        // leaves "C/DropArea".
        p.Game.Drop(p.Item(item), drop.Path[(p.Game.Level!.Path.Length + 1)..]);
        // Returns as soon as the dialogue is open, so it suits only drops that start one; a wrong
        // item would run into the limit.
        p.Game.Host.RunUntil(() => p.Game.Host.World.FindFirst<TalkPanel>() is { IsShowing: true }, 30, "the dialogue");
        return p;
    }
}
