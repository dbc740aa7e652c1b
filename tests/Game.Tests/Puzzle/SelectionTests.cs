/*
 * Drives the level selection screen in a running game host and checks what the player sees and can
 * tap. The badge tests save progress keys through CQ, call Refresh so the CQLevelUnLock pages read
 * them again, then inspect the button children such as Lock, New and AllStars. The tapping tests
 * go on through the pager, the level popup and its Start button, running the host until the
 * expected state is reached. A level beyond the first page needs the pager turned to it before the
 * tap, with time for the turn to run.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Puzzle;

public class SelectionTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so progress is saved into a host that
    /// belongs to that case and ends with Dispose.
    /// </summary>
    private readonly GameHost _game = new();
    private const string Pages = "UICanvas/UIRoot/SelectPanel/Pager";

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Levels count from 1 and sit five to a page, so level 5 gives (5 - 1) / 5 + 1 = Page1 and
    /// level 6 gives Page2. The object names count pages from 1, while the pager's nowPage counts
    /// from 0.
    /// </summary>
    private GameObject Button(int level) => _game.Host.Get($"{Pages}/Page{(level - 1) / 5 + 1}/Level{level}");

    /// <summary>
    /// Locked takes both signs together: the Lock child is on and the button's image takes no
    /// raycasts. A false result therefore means that at least one of them is missing, not that both
    /// are.
    /// </summary>
    private bool Locked(int level) => Button(level).Find("Lock")!.ActiveSelf && !Button(level).GetComponent<Image>()!.RaycastTarget;

    private void Refresh()
    {
        // Inactive pages are included, so a button can be checked without its page being active.
        foreach (var page in _game.World.FindAll<CQLevelUnLock>(includeInactive: true)) page.Refresh();
    }

    /// <summary>
    /// Frontier n leaves levels up to n + 1 open. From 3, level 7 still needs wins for 5, 6 and 7,
    /// so the note says 3. From 0 the first win already reaches 4 and three more reach 7, which
    /// makes 4. Level 25 depends on stars, so its note counts those instead.
    /// </summary>
    [Theory]
    // frontier, the locked level tapped, what the note says
    [InlineData(0, 3, "Win one more level to open it")]  // the first win opens 2 to 4 at once
    [InlineData(0, 7, "Win 4 more levels to open it")]
    [InlineData(3, 7, "Win 3 more levels to open it")]
    [InlineData(3, 25, "Find all 67 stars to open the last level")]
    public void A_tap_on_a_locked_level_shakes_it_clacks_and_says_what_opens_it(int frontier, int level, string note)
    {
        CQ.SaveGameDic("nowlockLevel", frontier);
        Refresh();
        var pager = _game.World.FindFirst<PageHuaDong>()!;
        // Left() moves to a later page, as the name follows the slide and not the page number.
        // Level 7 needs (7 - 1) / 5 = 1 turn from page 0 and level 25 needs 4, with half a second
        // for each turn to run.
        for (var p = 0; p < (level - 1) / 5; p++)
        {
            pager.Left();
            _game.Host.AdvanceSeconds(0.5);
        }
        var button = Button(level);
        Assert.True(Locked(level));
        // Taken after the pager has turned, and relative to the button's parent, so a moving page
        // does not count as a shake.
        var rest = button.Transform.LocalPosition;

        _game.Host.Tap(button);
        // Two frames are enough for the shake to have left the rest position, while the sound is
        // still playing.
        _game.Host.Step(2);

        Assert.NotEqual(rest, button.Transform.LocalPosition);
        var sounds = TwistEndings.Game.Core.SoundController.instance!;
        // Searches the whole set of effect sources, so the test does not depend on which of them
        // plays the clip.
        Assert.Contains(sounds.EffectSounds, p => p.IsPlaying && ReferenceEquals(p.Clip, sounds.acs[LockedLevelTap.LockClip]));
        var notice = _game.World.FindFirst<LockedLevelNotice>(includeInactive: true)!;
        Assert.True(notice.GameObject.ActiveInHierarchy);
        Assert.Equal(note, notice.Label!.Value);
        Assert.False(_game.Host.Get("UICanvas/UIRoot/SelectPanel/LevelPopup").ActiveSelf); // it does not open

        // Three seconds outlast both the shake and the note. The exact comparison means the shake
        // has to put the button back where it was, without drift.
        _game.Host.AdvanceSeconds(3);
        Assert.Equal(rest, button.Transform.LocalPosition);
        Assert.False(notice.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fresh_install_opens_level_one_and_locks_the_rest()
    {
        // Checked before Refresh, so the key must already have been written by the game's own
        // start.
        Assert.True(CQ.checkKeyExist("nowlockLevel"));
        Refresh();
        Assert.False(Locked(1));
        Assert.True(_game.Host.Logs.Contains("解锁"));
        // The arguments are a start and a count, so this covers levels 2 to 24; the finale is
        // checked on its own below.
        Assert.All(Enumerable.Range(2, 23), l => Assert.True(Locked(l), $"level {l}"));
        Assert.True(Locked(25)); // the finale keeps its scene-data look: locked until every star is found
    }

    [Theory]
    [InlineData(23, 24, false)] // frontier 23: 24 is next, 25 untouched
    [InlineData(24, 25, true)]  // frontier 24: 25 opens with its own picture
    public void The_frontier_decides_which_levels_are_open(int frontier, int nextLevel, bool finaleOpen)
    {
        CQ.SaveGameDic("nowlockLevel", frontier);
        Refresh();
        // With frontier 23 this covers levels 1 to 24. With 24 it runs up to 25, so there the
        // finale must also pass the Locked check.
        Assert.All(Enumerable.Range(1, nextLevel), l => Assert.False(Locked(l), $"level {l}"));
        Assert.Equal(finaleOpen, Button(25).GetComponent<Image>()!.RaycastTarget);
    }

    [Fact]
    public void At_frontier_25_every_button_shows_the_all_stars_badge_only()
    {
        CQ.SaveGameDic("nowlockLevel", 25);
        Refresh();
        // No star is saved in this test, so the AllStars badge follows from the frontier value
        // alone.
        Assert.All(Enumerable.Range(1, 25), l =>
        {
            Assert.True(Button(l).Find("AllStars")!.ActiveSelf);
            Assert.False(Button(l).Find("Lock")!.ActiveSelf);
            Assert.False(Button(l).Find("New")!.ActiveSelf);
        });
    }

    [Fact]
    public void A_new_level_with_all_stars_shows_only_the_new_badge()
    {
        CQ.SaveGameDic("nowlockLevel", 3);
        // Saves what both badges ask for, all stars found and the NEW mark set, so the result
        // shows which one wins.
        foreach (var s in SelectPageManager.StarsOf(1)) CQ.SaveGameDic("starislock" + s, 1);
        CQ.SaveGameDic("LevelNewCheck1", 1);
        Refresh();
        Assert.True(Button(1).Find("New")!.ActiveSelf);
        Assert.False(Button(1).Find("AllStars")!.ActiveSelf);
        // Null is stricter than inactive: a built level's button has no such child at all.
        Assert.Null(Button(1).Find("ComingSoon")); // level 1 is built
    }

    [Fact]
    public void An_open_level_that_is_not_built_shows_as_coming_soon_and_keeps_its_new_badge_for_later()
    {
        // far along the unlocks: levels 21 to 23 have just opened with NEW; 21 and 22 are not built yet, 23 is
        CQ.SaveGameDic("nowlockLevel", 22);
        foreach (var n in new[] { 21, 22, 23 }) CQ.SaveGameDic("LevelNewCheck" + n, 1);
        Refresh();
        Assert.All(new[] { 21, 22 }, l =>
        {
            Assert.True(Button(l).Find("ComingSoon")!.ActiveSelf, $"level {l}");
            Assert.False(Button(l).Find("New")!.ActiveSelf);
            Assert.False(Button(l).Find("Lock")!.ActiveSelf);
        });
        // The badge child may not exist on a button that has not needed it, so a missing child
        // counts as not shown.
        Assert.False(Button(23).Find("ComingSoon")?.ActiveSelf ?? false);
        Assert.True(Button(23).Find("New")!.ActiveSelf);
        Assert.False(Button(24).Find("ComingSoon")?.ActiveSelf ?? false); // locked, not coming soon

        var pager = _game.World.FindFirst<PageHuaDong>()!;
        // Four turns lead from page 0 to the page with levels 21 to 25.
        for (var p = 0; p < 4; p++)
        {
            pager.Left();
            _game.Host.AdvanceSeconds(0.5);
        }
        _game.Host.Tap(Button(21));
        var popup = _game.Host.Get("UICanvas/UIRoot/SelectPanel/LevelPopup");
        _game.Host.RunUntil(() => popup.ActiveSelf, 5, "the popup opens");
        Assert.True(popup.Find("ComingSoon")!.ActiveSelf);
        Assert.False(popup.Find("StartButton")!.ActiveSelf);
        Assert.Equal("Coming soon", popup.Find("ComingSoon/Text")!.GetComponent<Text>()!.Value);
        // Opening the popup of an unbuilt level must not use up its NEW mark, and nowlevel still
        // at 0 shows that no level was started.
        Assert.Equal(1, CQ.LoadGameData("LevelNewCheck21"));
        Assert.Equal(0, _game.Levels.nowlevel);

        // The same popup object is used for level 1 next, so this also proves that the coming-soon
        // state is undone and not left over from level 21.
        popup.SetActive(false);
        for (var p = 0; p < 4; p++)
        {
            pager.Right();
            _game.Host.AdvanceSeconds(0.5);
        }
        // a built level's popup offers Start again
        _game.Host.Tap(Button(1));
        _game.Host.RunUntil(() => popup.ActiveSelf, 5, "the popup opens");
        Assert.True(popup.Find("StartButton")!.ActiveSelf);
        Assert.False(popup.Find("ComingSoon")!.ActiveSelf);

        // the next refresh reuses the badge it placed
        Refresh();
        // Refresh has now run twice with level 21 open; adding a badge each time would leave two
        // children of this name.
        Assert.Single(Button(21).Children, c => c.Name == "ComingSoon");
    }

    /// <summary>
    /// The found numbers are star numbers across the game, while lit goes by place in the level's
    /// group: on level 8, stars 20 and 65 light the first and the fourth place.
    /// </summary>
    [Theory]
    [InlineData(8, "Stars4", new[] { 20, 65 }, new[] { true, false, false, true })]
    [InlineData(1, "Stars3", new int[0], new[] { false, false, false })]
    public void The_popup_lights_the_stars_found(int level, string group, int[] found, bool[] lit)
    {
        foreach (var s in found) CQ.SaveGameDic("starislock" + s, 1);
        var popup = _game.World.FindFirst<SelectPageManager>(includeInactive: true)!;
        popup.InitSelectPage(level);
        var stars = popup.GameObject.Find(group)!;
        Assert.True(stars.ActiveSelf);
        // The first child of a star is its lit picture, and the order of the group's children has
        // to match the level's star order.
        Assert.Equal(lit, Enumerable.Range(0, lit.Length).Select(k => stars.GetChild(k).GetChild(0).ActiveSelf));
        Assert.Equal($"Level {level}", popup.GameObject.GetChild(6).GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_finale_popup_shows_no_stars()
    {
        var popup = _game.World.FindFirst<SelectPageManager>(includeInactive: true)!;
        popup.InitSelectPage(25);
        // These children are looked up by position, like the title at index 6 above, so inserting
        // or moving a child in the popup changes what is checked.
        Assert.All(new[] { 0, 1, 2, 7 }, i => Assert.False(popup.GameObject.GetChild(i).ActiveSelf));
    }

    [Fact]
    public void Tapping_an_open_level_opens_its_popup_and_start_loads_it()
    {
        _game.Host.Tap(Button(1));
        var popup = _game.Host.Get("UICanvas/UIRoot/SelectPanel/LevelPopup");
        _game.Host.RunUntil(() => popup.ActiveSelf, 5, "the popup opens");
        Assert.True(popup.Find("Stars3")!.ActiveSelf);
        _game.Host.Tap("UICanvas/UIRoot/SelectPanel/LevelPopup/StartButton");
        _game.Host.RunUntil(() => _game.Levels.nowlevel == 1, 5, "level 1 loads");
        Assert.True(_game.Host.Logs.Contains("当前关卡：1"));
        // With -1 as the fallback a missing key cannot pass: starting the level must have stored
        // 0.
        Assert.Equal(0, CQ.LoadGameData("LevelNewCheck1", -1));
    }

    [Fact]
    public void Start_on_a_level_that_fails_to_load_keeps_its_new_badge_and_stays_on_the_selection()
    {
        CQ.SaveGameDic("LevelNewCheck1", 1);
        // Empties the level record in the game's own store. The test relies on the game getting
        // this same object when it loads level 1.
        _game.World.Service<ResourceStore>()!.Load<TwistEndings.Game.Core.SceneInfo>("Data/Levels/1")!.SceneGo = null;
        _game.Host.Tap(Button(1));
        var popup = _game.Host.Get("UICanvas/UIRoot/SelectPanel/LevelPopup");
        _game.Host.RunUntil(() => popup.ActiveSelf, 5, "the popup opens");
        _game.Host.Tap("UICanvas/UIRoot/SelectPanel/LevelPopup/StartButton");
        // The message panel marks the point where loading has failed; checking the badge and
        // panels earlier would only show the state before the attempt.
        _game.Host.RunUntil(() => _game.Host.Get("UICanvas/MessagePanel").ActiveSelf, 10, "the notice");
        Assert.Equal(1, CQ.LoadGameData("LevelNewCheck1"));
        Assert.True(_game.Scene.selectPanel!.ActiveSelf);
        Assert.False(_game.Scene.gamePanel!.ActiveSelf);
    }

    [Fact]
    public void A_locked_level_ignores_taps()
    {
        // Level 2 is locked on a fresh install. Three frames pass before the check, giving a popup
        // the chance to appear.
        _game.Host.Tap(Button(2));
        _game.Host.Step(3);
        Assert.False(_game.Host.Get("UICanvas/UIRoot/SelectPanel/LevelPopup").ActiveSelf);
    }

    [Fact]
    public void The_pager_turns_with_arrows_and_swipes_and_snaps_back_at_the_ends()
    {
        var pager = _game.World.FindFirst<PageHuaDong>()!;
        _game.Host.Tap("UICanvas/UIRoot/SelectPanel/RightArrow");
        // nowPage changes with the tap itself, so it is read at once; the wait further down lets
        // the turn run before the next gesture.
        Assert.Equal(1, pager.nowPage);
        Assert.True(_game.Host.Get("UICanvas/UIRoot/SelectPanel/LeftArrow").ActiveSelf);
        _game.Host.AdvanceSeconds(0.5);
        _game.Host.DragAt(new System.Numerics.Vector2(500, 300), new System.Numerics.Vector2(200, 300)); // swipe left: next page
        Assert.Equal(2, pager.nowPage);
        _game.Host.AdvanceSeconds(0.5);
        _game.Host.DragAt(new System.Numerics.Vector2(200, 300), new System.Numerics.Vector2(500, 300));
        Assert.Equal(1, pager.nowPage);
        // True moves towards page 0, the same way as the swipe to the right before it.
        pager.MoveAction(true);
        Assert.Equal(0, pager.nowPage);
        Assert.False(pager.Right()); // page 0 is the end
        Assert.False(_game.Host.Get("UICanvas/UIRoot/SelectPanel/LeftArrow").ActiveSelf);
    }

    /// <summary>
    /// Level 6 lies on page (6 - 1) / 5 = 1, one away from page 0, so the pager follows. Level 11
    /// lies on page 2, two away, so it stays.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 1)]  // back from level 6 on page 0: the pager turns to page 1
    [InlineData(11, 0, 0)] // two pages away: it stays
    public void Coming_back_from_a_level_turns_to_its_neighbouring_page(int level, int startPage, int expected)
    {
        var pager = _game.World.FindFirst<PageHuaDong>()!;
        pager.nowPage = startPage;
        _game.Levels.nowlevel = level;
        var panel = _game.Host.Get("UICanvas/UIRoot/SelectPanel");
        // Switching the panel off and on plays the return from a level; the pager compares
        // nowlevel with its page when the panel is shown again.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(expected, pager.nowPage);
    }
}
