/*
 * Taps objects of the SceneActions fixture, lets frames run, and checks what the action components
 * left behind: the overlay, the journal, stored keys, the bag and the log. The fixture hangs under
 * the game scene's UI root, so the constructor loads that scene first and starts the world last.
 * xUnit builds a new instance for each test, so no test inherits another's journal or overlay.
 * Tests call Step where a state in the middle of a run must be seen, and Settle where the outcome
 * alone matters.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>The scene, feature, dialogue and data actions on their fixture, in the fixtures' game scene.</summary>
public class SceneActionTests : IDisposable
{
    private readonly NodeWorld _w = new();
    private readonly GameSceneManager _gsm;
    private readonly GameObject _root;

    public SceneActionTests()
    {
        // The order counts: the fixture needs the UIRoot of the loaded scene as its parent, and
        // the world starts once both are in place.
        _gsm = _w.LoadGameScene();
        _root = _w.Load("Fixtures/SceneActions", _gsm.UIRoot);
        _w.Start();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// SetBtn and TipBtn belong to the game panel, while other names are paths inside the fixture:
    /// "LevelPopup/StartButton" becomes "GameCanvas/UIRoot/Actions/LevelPopup/StartButton".
    /// </summary>
    private void Tap(string name) => _w.Host.Tap(name is "SetBtn" or "TipBtn" ? "GameCanvas/GamePanel/" + name : "GameCanvas/UIRoot/Actions/" + name);

    /// <summary>
    /// The two "!" only quiet the compiler; a null result from Find would throw here instead of
    /// failing an assertion.
    /// </summary>
    private NodeController Node(string name) => _root.Find(name)!.GetComponent<NodeController>()!;

    [Fact]
    public void The_black_screen_runs_its_nodes_while_dark_and_after_clearing_and_holds_its_node_and_the_input_throughout()
    {
        var overlay = _gsm.img!;
        var blackout = Node("Blackout");
        var log = new List<string>();
        var inDark = _root.Find("ThiefMoves")!.GetComponent<ProbeAction>()!;
        var after = _root.Find("GuardNotices")!.GetComponent<ProbeAction>()!;

        Tap("Blackout");
        // Taken right after the tap, as the base for the frame counts at the end of the test.
        var started = _w.World.Frame;
        _w.Step();
        Assert.True(overlay.RaycastTarget);
        Tap("Chat"); // dropped: the queue is busy and the overlay takes the tap
        // Stops in the frame where the dark work has run, so the alpha read next is the one that
        // work saw. The limit is 120 frames.
        _w.Host.RunUntil(() => inDark.Performed > 0, 120, "the work in the dark");
        Assert.Equal(1f, overlay.Color.A, 3);
        var darkFrame = _w.World.Frame;
        _w.Host.RunUntil(() => after.Performed > 0, 120, "the work after the lights come back");
        Assert.Equal(0f, overlay.Color.A, 3);
        // The work after the fade has already run, yet the node counts as acting until the whole
        // run is over.
        Assert.True(blackout.IsActing);
        _w.Settle();

        Assert.False(overlay.RaycastTarget);
        Assert.False(blackout.IsActing);
        // The exact match also proves the Chat tap was dropped: had it run, "run goes on" would be
        // in the journal.
        Assert.Equal(new[] { "thief moves", "guard notices" }, _w.Journal);
        // at least the fade and its wait before the dark work; the same again after it
        Assert.True(darkFrame - started >= 15);
        Assert.True(_w.World.Frame - darkFrame >= 15);
        Assert.False(_w.Talk.IsTalking);
    }

    [Fact]
    public void A_black_screen_without_nodes_fades_out_and_back_and_releases_the_input()
    {
        Tap("PlainBlackout");
        // A single step, because Settle would run past the time in which the overlay blocks input.
        _w.Step();
        Assert.True(_gsm.img!.RaycastTarget);
        _w.Settle();
        Assert.False(_gsm.img.RaycastTarget);
        Assert.Equal(0f, _gsm.img.Color.A, 3);
    }

    [Fact]
    public void A_failing_black_screen_is_logged_clears_the_overlay_and_finishes()
    {
        // Set before the tap, so that the exception comes from the work done while the screen is
        // dark.
        _root.Find("ThiefMoves")!.GetComponent<ProbeAction>()!.Throw = true;

        Tap("Blackout");
        _w.Settle();

        Assert.False(Node("Blackout").IsActing);
        Assert.False(_gsm.img!.RaycastTarget);
        Assert.Equal(0f, _gsm.img.Color.A, 3);
        Assert.True(_w.Host.Logs.Contains("BlackScreenAction on 'GameCanvas/UIRoot/Actions/Blackout': the black screen failed"));
        // A tap that reaches its node and stores its key shows that both the overlay and the queue
        // were released after the failure.
        Tap("UnlockEnd"); // taps work again
        _w.Settle();
        Assert.Equal(1, CQ.LoadGameData("endislock12"));
    }

    [Fact]
    public void A_dialogue_lets_its_run_go_on_at_once_and_starts_its_callback_when_its_last_page_closes()
    {
        Tap("Chat");
        _w.Settle();
        // The entry that follows the dialogue in its run is written while the panel is still open
        // on page 0, so the run did not wait for the talk.
        Assert.Equal(new[] { "run goes on" }, _w.Journal);
        Assert.True(_w.Talk.IsTalking);
        Assert.Equal(0, _w.World.FindFirst<TalkPanel>()!.Page);

        // The first tap leaves page 0 and the second closes the last page; the two steps then give
        // the callback time to run.
        _w.Host.Tap("GameCanvas/UIRoot/Talk");
        _w.Host.Tap("GameCanvas/UIRoot/Talk");
        _w.Step(2);

        Assert.Equal(new[] { "run goes on", "after the talk" }, _w.Journal);
        Assert.False(_w.Talk.IsTalking);
    }

    [Fact]
    public void A_dialogue_asked_for_while_one_is_open_waits_its_turn()
    {
        var talk = _w.Host.App.Resources.LoadOrThrow<TalkInfo>("Talks/OwlGreeting");
        var done = new List<string>();
        // Defer runs its body on subscription, so "done" records when the service starts a
        // callback, not when ShowTalk is called. All three requests are made before the first
        // step, so they compete for one panel.
        _w.Talk.ShowTalk(talk, R3.Observable.Defer(() => { done.Add("first"); return R3.Observable.Empty<R3.Unit>(); }));
        _w.Talk.ShowTalk(talk, R3.Observable.Defer(() => { done.Add("second"); return R3.Observable.Empty<R3.Unit>(); }));
        _w.Talk.ShowTalk(new TalkInfo(), R3.Observable.Defer(() => { done.Add("empty"); return R3.Observable.Empty<R3.Unit>(); }));
        _w.Step();

        for (var i = 0; i < 2; i++) _w.Host.Tap("GameCanvas/UIRoot/Talk");
        Assert.Equal(new[] { "first" }, done);
        for (var i = 0; i < 2; i++) _w.Host.Tap("GameCanvas/UIRoot/Talk");
        // Four taps finish three dialogues: two for each greeting and none for the empty one,
        // which has no line to show and completes in its turn.
        Assert.Equal(new[] { "first", "second", "empty" }, done);
    }

    [Fact]
    public void Storing_by_key_switches_recorders_and_keeps_keys_no_recorder_reads()
    {
        Assert.False(_root.Find("Lantern")!.ActiveSelf);
        Tap("ByKey");
        _w.Settle();

        Assert.True(_root.Find("Lantern")!.ActiveSelf);
        Assert.True(_w.Store.GetTempData("lantern", false, 6));
        // The default passed is false, so true can only come from the stored key.
        Assert.True(_w.Store.GetSystemData("friend.owl", false));
    }

    [Fact]
    public void The_start_button_loads_the_level_hides_its_popup_and_clears_the_new_mark()
    {
        // Starts at 1 so that clearing it to 0 can be seen.
        CQ.SaveGameDic("LevelNewCheck7", 1);
        Tap("LevelPopup/StartButton");
        _w.Settle();

        Assert.Equal(7, _w.Levels.nowlevel);
        Assert.NotNull(_gsm.SceneRoot!.Find("LevelSeven"));
        Assert.False(_root.Find("LevelPopup")!.ActiveSelf);
        Assert.True(CQ.checkKeyExist("LevelNewCheck7"));
        // The key is kept with the value 0 rather than removed; the default of 1 would expose a
        // missing key.
        Assert.Equal(0, CQ.LoadGameData("LevelNewCheck7", 1));
        Assert.True(_w.Host.Logs.Contains("LevelNewCheck7"));
    }

    /// <summary>
    /// Skipping stores 0 and the choice falls on the showcase level; finishing stores 1 and it
    /// falls on level seven.
    /// </summary>
    [Theory]
    [InlineData("SkipTutorial", 0, "Levels/Showcase")]
    [InlineData("FinishTutorial", 1, "Levels/Seven")]
    public void Completing_the_tutorial_writes_its_key_and_lets_the_tutorial_choice_decide_again(string button, int value, string chosen)
    {
        Tap(button);
        _w.Settle();

        // The default of -1 keeps a key that was never written apart from the 0 that skipping
        // writes.
        Assert.Equal(value, CQ.LoadGameData("TutorialLevelComplete", -1));
        Assert.Same(_w.Template(chosen), _w.Tutorial!.LevelInfo.SceneGo);
        Assert.True(_w.Host.Logs.Contains("LevelManager.Initialize"));
    }

    [Fact]
    public void Switching_the_menu_taps_off_makes_the_buttons_deaf_until_they_are_switched_on_again()
    {
        _gsm.ShowGamePanel();
        _w.Settle();
        // Drops whatever showing the panel wrote, so the journal holds only what follows the
        // switch.
        _w.Journal.Clear();
        Tap("MenuOff");
        _w.Settle();
        Tap("SetBtn");
        Tap("TipBtn");
        _w.Settle();
        Assert.Empty(_w.Journal);

        Tap("MenuOn");
        _w.Settle();
        Assert.Equal(new[] { "settings" }, _w.Journal); // re-enabled, the settings node's enable check queued a run
        Tap("TipBtn");
        _w.Settle();
        Assert.Equal(new[] { "settings", "tip" }, _w.Journal);
    }

    [Fact]
    public void Switching_the_menu_without_its_buttons_fails_the_run_with_an_error()
    {
        // The action looks the button up by name, so renaming it makes the lookup fail.
        _w.Host.Get("GameCanvas/GamePanel/SetBtn").Name = "Renamed";
        Tap("MenuOff");
        _w.Settle();
        Assert.True(_w.Host.Logs.Contains("there is no object named \"SetBtn\""));
        Assert.False(Node("MenuOff").IsActing);
    }

    [Fact]
    public void Items_are_given_into_the_bag_with_their_gallery_key_and_taken_out_again()
    {
        var bag = BagCon.Current!;
        var shown = new List<int>();
        bag.ItemShown += shown.Add;
        // Put straight into the list, so ItemShown does not fire for 22 and only the given item,
        // 21, is expected in "shown".
        bag.items.Add(22);

        Tap("GiveClip");
        _w.Settle();
        Assert.Equal(new[] { 22, 21 }, bag.items);
        Assert.Equal(new[] { 21 }, shown);
        Assert.Equal(1, CQ.LoadGameData("itemislock21"));
        Assert.Same(_root.Find("GiveClip")!.Transform, _w.Items.LastGivenFrom);

        // Focused before it is taken, so the null focus at the end shows that removing an item
        // also ends its focus.
        bag.SetFocusItem(21);
        var held = _w.Items.GetFocusItem();
        Assert.Same(_w.Host.App.Resources.LoadOrThrow<ItemInfo>("Items/Paperclip"), held);

        Tap("FoxTakes");
        _w.Settle();
        Assert.Empty(bag.items);
        Assert.Null(_w.Items.GetFocusItem());
    }

    [Fact]
    public void The_close_up_actions_finish_at_once()
    {
        Tap("CloseUp");
        // One frame is the point here: Settle would hide an action that takes longer.
        _w.Step();
        Assert.False(Node("CloseUp").IsActing);
        Assert.DoesNotContain(_w.Host.Logs.Entries, e => e.Level == TwistEndings.Runtime.Logging.LogLevel.Error);
    }
}
