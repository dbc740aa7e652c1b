/*
 * Checks what wins and fails save, unlock and show, in a game host with a bare level that has only
 * a bag controller. Win and Die build an action below that controller, give it an ending and a
 * star number, and run its observable. The results are read back from saved keys, above all
 * nowlockLevel, the frontier of opened levels. Saved keys last from one level to the next within a
 * test, and a win clears the level, so NewLevel is called again before another ending.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so the constructor gives every
/// case its own host with level 1 in place.
/// </summary>
public class EndingTests : IDisposable
{
    private readonly GameHost _game = new();
    private BagCon _bag = null!;

    public EndingTests() => NewLevel(1);

    public void Dispose() => _game.Dispose();

    /// <summary>A bare level under the scene root: its bag controller and nothing else.</summary>
    private void NewLevel(int n)
    {
        // The level number is set before the bag controller exists, and the step at the end gives
        // the new controller a frame before any action runs.
        _game.Levels.nowlevel = n;
        var root = new GameObject(_game.World, "Level" + n, _game.Scene.SceneRoot);
        _bag = root.AddComponent<BagCon>();
        _game.Host.Step();
    }

    private T Action<T>(Action<T> setup) where T : Component, new()
    {
        // Created inactive so that setup fills in the fields before the action wakes; it is shown
        // only afterwards.
        var holder = new GameObject(_game.World, typeof(T).Name, _bag.GameObject, active: false);
        var action = holder.AddComponent<T>();
        setup(action);
        holder.SetActive(true);
        return action;
    }

    private void Win(int ending, int star) =>
        _game.Run(Action<CQWin>(a => { a.tujianIndex = ending; a.starIndex = star; }).GetObservable());

    private void Die(int ending, int star) =>
        _game.Run(Action<CQDie>(a => { a.tujianIndex = ending; a.starIndex = star; }).GetObservable());

    /// <summary>
    /// A key that was never saved reads as -1, which keeps it apart from a saved 0.
    /// </summary>
    private static int Key(string k) => CQ.LoadGameData(k, -1);

    [Fact]
    public void The_first_win_of_the_game_opens_levels_two_to_four()
    {
        Win(0, 0);
        Assert.Equal((1, 1, 1), (Key("endislock0"), Key("starislock0"), Key("level1Cleared")));
        // The frontier goes straight to 3 while levels 2 to 4 are marked new: a mark's number is
        // one above the frontier that opens it.
        Assert.Equal((1, 1, 1, 3), (Key("LevelNewCheck2"), Key("LevelNewCheck3"), Key("LevelNewCheck4"), Key("nowlockLevel")));
        var result = _game.Host.Get("UICanvas/UIRoot/WinOrDie");
        Assert.True(result.ActiveInHierarchy);
        Assert.True(result.Find("Win")!.ActiveSelf);
        Assert.Equal("Happy Birthday!", result.Find("Win/Title")!.GetComponent<Text>()!.Value);
        Assert.Equal("Endings found: 1 / 3", result.Find("Win/Count")!.GetComponent<Text>()!.Value);
        Assert.Empty(_game.Scene.SceneRoot!.Children); // the level is cleared
    }

    [Fact]
    public void Winning_again_records_the_ending_but_opens_nothing_more()
    {
        Win(0, 0);
        NewLevel(1);
        // Cleared by hand so that a second unlock would be seen as a 1; the frontier must also
        // stay at 3.
        CQ.SaveGameDic("LevelNewCheck2", 0);
        Win(2, 2);
        Assert.Equal((1, 3, 0), (Key("starislock2"), Key("nowlockLevel"), Key("LevelNewCheck2")));
    }

    [Theory]
    [InlineData(5, 6)]  // an ordinary first win moves the frontier by one and marks that level new
    [InlineData(10, 11)]
    public void Later_first_wins_move_the_frontier_by_one(int frontier, int expected)
    {
        CQ.SaveGameDic("nowlockLevel", frontier);
        NewLevel(frontier);
        Win(0, 0);
        Assert.Equal(expected, Key("nowlockLevel"));
        // From frontier 5 the win gives 6 and marks 7, again one above the new frontier.
        Assert.Equal(1, Key("LevelNewCheck" + (frontier + 2)));
    }

    /// <summary>
    /// Saves every star but one and sets the frontier to 23, so a single ending decides whether the
    /// finale opens.
    /// </summary>
    private static void AllStarsBut(int missing)
    {
        for (var s = 0; s < EndingRules.StarCount; s++)
            if (s != missing) CQ.SaveGameDic("starislock" + s, 1);
        CQ.SaveGameDic("nowlockLevel", 23);
    }

    [Fact]
    public void At_frontier_23_the_last_star_from_a_fail_opens_the_finale()
    {
        AllStarsBut(40);
        NewLevel(23);
        // Star 60 was already saved, so this win at the frontier adds nothing that was missing,
        // and the frontier holds at 23.
        Win(60, 60);
        Assert.Equal(23, Key("nowlockLevel")); // star 40 is still missing
        NewLevel(16);
        // Level 16 is not the frontier and a fail moves nothing by itself, so the step to 24 can
        // only come from star 40 completing the set.
        Die(40, 40);
        Assert.Equal((24, 1), (Key("nowlockLevel"), Key("LevelNewCheck25")));
    }

    [Fact]
    public void The_last_star_from_a_replayed_win_opens_the_finale_too()
    {
        AllStarsBut(2);
        // Marks level 1 as already won, so this counts as a replay and the missing star 2 is what
        // opens the finale.
        CQ.SaveGameDic("level1Cleared", 1);
        NewLevel(1);
        Win(2, 2);
        Assert.Equal(24, Key("nowlockLevel"));
    }

    [Fact]
    public void A_fail_elsewhere_never_moves_the_frontier()
    {
        CQ.SaveGameDic("nowlockLevel", 7);
        Die(1, 1);
        Assert.Equal((7, 1), (Key("nowlockLevel"), Key("starislock1")));
        Assert.True(_game.Host.Get("UICanvas/UIRoot/WinOrDie/Die").ActiveSelf);
        Assert.True(_game.Host.Logs.Contains("失败"));
    }

    [Fact]
    public void A_held_win_waits_for_the_blocking_flag_and_comes_after_the_start_delay()
    {
        // While this flag is set an ending is held back, though the action that asked for it still
        // completes.
        _bag.duseDieOrWin = true;
        var win = Action<CQWin>(a => { a.tujianIndex = 0; a.starIndex = 0; a.StartDelay = 0.5f; });
        _game.Run(win.GetObservable()); // the node goes on at once
        Assert.False(CQ.checkKeyExist("endislock0"));
        Assert.False(_game.Host.Get("UICanvas/UIRoot/WinOrDie").ActiveSelf);

        var release = Action<CQDuSeDieOrWin>(a => a.isOn = false);
        _game.Run(release.GetObservable());
        // 0.3 seconds after the release is still inside the 0.5 second start delay; the further
        // 0.4 makes 0.7 and passes it.
        _game.Host.AdvanceSeconds(0.3);
        Assert.False(CQ.checkKeyExist("endislock0"));
        _game.Host.AdvanceSeconds(0.4);
        Assert.True(CQ.checkKeyExist("endislock0"));
        Assert.True(_game.Host.Get("UICanvas/UIRoot/WinOrDie").ActiveSelf);
    }
}
