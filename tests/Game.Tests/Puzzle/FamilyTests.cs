/*
 * Covers the puzzle actions in two settings. FamilyTests taps buttons in a fixture level, each
 * with an action on its node; an action that continues runs a node under Scripts, whose mark and
 * run count tell which branch was taken and how often. Timed actions are followed by advancing the
 * host's clock, and actions that end at once by finding their node idle after a few frames.
 * FamilyInGameTests puts its actions into the real game by hand, because they act on the game
 * scene and need it injected.
 */
using System.Numerics;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Animation;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The puzzle action family, each member tapped on its own node in a fixture level.</summary>
public class FamilyTests : IDisposable
{
    private readonly PuzzleWorld _w = new("FamilyLevel", withBag: false);

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(typeof(CQONOFF), "沙雕系/开关型事件")]
    [InlineData(typeof(CQIFELSE), "沙雕系/判断物体关闭If Else型操作")]
    [InlineData(typeof(CqTimeAction), "沙雕系/计时型事件")]
    [InlineData(typeof(CQChageUiColor), "沙雕系/改变ui颜色和是否可点击")]
    [InlineData(typeof(CQHideComponet), "沙雕系/关闭或开启组件")]
    [InlineData(typeof(CQplayTriAni), "沙雕系/播放AniTri动画")]
    [InlineData(typeof(CQPlayStopAni), "沙雕系/暂停或播放动画")]
    [InlineData(typeof(CQSetPos), "沙雕系/设置物体位置")]
    [InlineData(typeof(CQBackMenu), "沙雕系/返回选关界面")]
    [InlineData(typeof(CQHideSrtTipBtn), "沙雕系/关闭设置攻略按钮")]
    [InlineData(typeof(LunexScreenVibrate), "沙雕系/抖动屏幕")]
    [InlineData(typeof(CQPlayAudioClip), "沙雕系/播放声音")]
    [InlineData(typeof(HHH), "沙雕系/tjia")]
    [InlineData(typeof(stopTweenAction), "小游戏/6/停止动画")]
    [InlineData(typeof(miaoZhunCheck), "小游戏/6/瞄准")]
    [InlineData(typeof(CQRandomActiveGo), null)]
    public void Each_member_is_known_to_scene_data_by_its_class_name_with_its_label(Type type, string? label)
    {
        // Scene data finds a component by its plain class name, so renaming a class breaks its
        // lookup.
        Assert.True(ComponentRegistry.TryGet(type.Name, out var registered));
        Assert.Equal(type, registered);
        // The instance belongs to no object and exists only to be asked for its label. A null
        // label means that only the registration is checked.
        if (label != null) Assert.Equal(label, ((INodeControllerComponent)Activator.CreateInstance(type)!).GetTypeName());
    }

    private void TapAndSettle(string path)
    {
        _w.Tap("Buttons/" + path);
        _w.Settle();
    }

    [Fact]
    public void A_toggle_run_three_times_from_off_continues_on_off_on()
    {
        var shown = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            TapAndSettle("Toggle");
            // Read after each tap, since the off branch hides the mark that the on branch showed.
            shown.Add(_w.Shown("Scripts/OnMark"));
        }

        Assert.Equal(new[] { true, false, true }, shown);
        // Two and one add up to the three taps, so no tap ran both branches.
        Assert.Equal(2, _w.Runs("OnBranch"));
        Assert.Equal(1, _w.Runs("OffBranch"));
        Assert.True(_w.Get("Buttons/Toggle").GetComponent<CQONOFF>()!.on); // off, on, off, on
    }

    [Theory]
    [InlineData("IfElse", true)]        // the lamp is shown
    [InlineData("IfElseHidden", true)]  // shown by its own flag, under a hidden cupboard
    public void If_else_asks_the_targets_own_flag(string button, bool ifBranch)
    {
        // The lamp of the second row is active itself but has a hidden parent. Asking whether it
        // is visible in the hierarchy would send that row to the else branch.
        TapAndSettle(button);

        Assert.Equal(ifBranch, _w.Shown("Scripts/IfMark"));
        Assert.Equal(!ifBranch, _w.Shown("Scripts/ElseMark"));
    }

    [Fact]
    public void If_else_takes_the_else_branch_when_the_target_is_hidden_itself()
    {
        // Only now is the target's own flag off, which is what the else branch depends on.
        _w.Get("Props/Lamp").SetActive(false);

        TapAndSettle("IfElse");

        Assert.True(_w.Shown("Scripts/ElseMark"));
        Assert.False(_w.Shown("Scripts/IfMark"));
    }

    [Fact]
    public void A_countdown_of_one_and_a_half_seconds_continues_once_after_it_and_its_node_ends_at_once()
    {
        var node = _w.Get("Buttons/Timer").GetComponent<NodeController>()!;
        _w.Tap("Buttons/Timer");
        var started = _w.World.Clock.Time;
        _w.Host.Step(3);
        // After three frames the countdown is still running, yet its node is idle and the queue
        // empty, so a timer does not hold up other actions.
        Assert.False(node.IsActing);
        Assert.Empty(_w.Queue.ActionQueue);

        _w.Host.RunUntil(() => _w.Runs("Ding") == 1, 200, "the countdown continues");
        var elapsed = _w.World.Clock.Time - started;
        // The 0.1 second above 1.5 allows for whole frames and for those between the tap and the
        // start.
        Assert.InRange(elapsed, 1.5, 1.6);

        // Twice the countdown's length again, to show that it does not repeat.
        _w.Host.AdvanceSeconds(3);
        Assert.Equal(1, _w.Runs("Ding"));
        Assert.False(_w.Get("Buttons/Timer").GetComponent<CqTimeAction>()!.isStart);
    }

    [Fact]
    public void A_second_countdown_continues_a_frame_later_because_its_time_is_used_up()
    {
        TapAndSettle("Timer");
        _w.Host.AdvanceSeconds(2);
        Assert.Equal(1, _w.Runs("Ding"));
        // Hidden so that the second run has to show it again.
        _w.Get("Scripts/DingMark").SetActive(false);

        _w.Tap("Buttons/Timer");
        // Four frames are far less than 1.5 seconds: the time left is not refilled after the first
        // run, so the second has nothing to wait for.
        _w.Host.Step(4);

        Assert.True(_w.Shown("Scripts/DingMark"));
        Assert.Equal(2, _w.Runs("Ding"));
    }

    [Fact]
    public void A_countdown_that_restarts_each_run_counts_its_whole_time_again_from_each_call()
    {
        _w.Tap("Buttons/WindingTimer");
        _w.Host.AdvanceSeconds(1);
        _w.Tap("Buttons/WindingTimer"); // wound back to full before it ran out
        _w.Host.AdvanceSeconds(1);
        // Two seconds after the first tap, a timer not wound back would have rung at 1.5. The
        // second tap came at 1, so it is due at 2.5 and has rung by 2.6.
        Assert.Equal(0, _w.Runs("Ding"));
        _w.Host.AdvanceSeconds(0.6);
        Assert.Equal(1, _w.Runs("Ding"));

        _w.Tap("Buttons/WindingTimer"); // a run after it ran out waits the whole time, not a frame
        _w.Host.AdvanceSeconds(1.3);
        // 1.3 seconds is short of the full 1.5 and 1.7 is past it, so the used-up timer was filled
        // again by the tap.
        Assert.Equal(1, _w.Runs("Ding"));
        _w.Host.AdvanceSeconds(0.4);
        Assert.Equal(2, _w.Runs("Ding"));
    }

    [Fact]
    public void Tinting_on_colours_the_tile_and_lets_it_take_taps_tinting_off_keeps_the_colour_and_stops_taps()
    {
        var tile = _w.Get("Props/Tile").GetComponent<Image>()!;
        var pointer = _w.Host.App.Pointer;

        TapAndSettle("TintOn");
        Assert.Equal(Hex("#FFD700"), tile.Color);
        Assert.True(tile.RaycastTarget);
        Assert.Same(tile.GameObject, pointer.RaycastNow(_w.World, _w.ScreenOf("Props/Tile")));

        TapAndSettle("TintOff");
        Assert.Equal(Hex("#FFD700"), tile.Color);
        Assert.False(tile.RaycastTarget);
        // The tap may land on whatever lies beneath or on nothing; it only must not reach the
        // tile.
        Assert.NotSame(tile.GameObject, pointer.RaycastNow(_w.World, _w.ScreenOf("Props/Tile")));
    }

    /// <summary>
    /// Throws on unreadable text, so a typing slip in a test does not pass as some default colour.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);

    private Animator Dancer => _w.Get("Props/Dancer").GetComponent<Animator>()!;

    [Fact]
    public void Switching_components_turns_the_animators_off_and_on_not_their_objects()
    {
        var mouse = _w.Get("Props/Mouse").GetComponent<Animator>()!;

        TapAndSettle("SwapDance");

        Assert.False(Dancer.Enabled);
        Assert.True(mouse.Enabled);
        // The dancer's animator is off but its object is still active, which tells switching a
        // component from hiding its object.
        Assert.True(_w.Shown("Props/Dancer"));
    }

    [Fact]
    public void The_trigger_action_fires_the_named_trigger()
    {
        // The dancer starts frozen at speed 0, so it is set going before the trigger is expected
        // to change its state.
        Dancer.Speed = 1;
        TapAndSettle("Bow");
        Assert.Equal("bow", Dancer.CurrentState);
    }

    [Fact]
    public void Play_and_stop_resume_the_frozen_animator_and_pause_it_where_it_is()
    {
        Assert.Equal(0, Dancer.Speed);

        TapAndSettle("Wind");
        Assert.Equal(1, Dancer.Speed);
        _w.Host.AdvanceSeconds(0.5);
        var turned = _w.Get("Props/Dancer").Transform.RotationY;
        Assert.True(turned > 60, $"the dancer turned {turned} degrees");

        TapAndSettle("Freeze");
        Assert.Equal(0, Dancer.Speed);
        // Taken right after the stop and compared exactly half a second later: the pose is kept,
        // neither running on nor going back to the start.
        var frozen = _w.Get("Props/Dancer").Transform.RotationY;
        _w.Host.AdvanceSeconds(0.5);
        Assert.Equal(frozen, _w.Get("Props/Dancer").Transform.RotationY);
    }

    [Fact]
    public void Set_position_puts_the_target_at_the_local_position()
    {
        TapAndSettle("Shove");
        Assert.Equal(new Vector3(120, -300, 0), _w.Get("Props/Stool").Transform.LocalPosition);
    }

    [Fact]
    public void The_screen_shake_logs_shakes_the_scene_camera_and_its_node_ends_at_once()
    {
        var camera = _w.Host.Get("SceneCanvas/SceneCamera").Transform;
        // The resting place is kept so that the end of the shake can be checked against it
        // exactly.
        var rest = camera.LocalPosition;
        var node = _w.Get("Buttons/Quake").GetComponent<NodeController>()!;

        _w.Tap("Buttons/Quake");
        _w.Host.Step(2);
        Assert.Contains(LunexScreenVibrate.StartLog, _w.Host.Logs.Lines);
        // Counts the frames in which the camera is off its resting place. More than half is
        // enough, since a shake may pass through that place on its way.
        var moved = 0;
        for (var i = 0; i < 20; i++)
        {
            _w.Host.Step();
            if (camera.LocalPosition != rest) moved++;
        }
        Assert.False(node.IsActing);
        Assert.True(moved > 10, $"the camera moved in {moved} of 20 frames");

        _w.Host.AdvanceSeconds(1);
        Assert.Equal(rest, camera.LocalPosition);
    }

    [Fact]
    public void Play_audio_clip_plays_through_its_source_or_else_through_the_effect_players()
    {
        var source = _w.Get("Buttons/Radio").GetComponent<AudioSource>()!;
        var clip = _w.Get("Buttons/Radio").GetComponent<CQPlayAudioClip>()!.ac;
        var effects = SoundController.instance!.EffectSounds;
        // Looks for this very clip in any effect player, which tells the two routes apart: Radio
        // has its own source and must leave the players alone, Chime goes through them.
        bool EffectPlaying() => effects.Any(p => p.IsPlaying && ReferenceEquals(p.Clip, clip));

        _w.Tap("Buttons/Radio");
        _w.Host.Step(2);
        Assert.True(source.IsPlaying);
        Assert.Same(clip, source.Clip);
        Assert.False(EffectPlaying());

        _w.Host.AdvanceSeconds(2);
        _w.Tap("Buttons/Chime");
        _w.Host.Step(2);
        Assert.True(EffectPlaying());
    }

    [Fact]
    public void The_marker_finishes_at_once()
    {
        var node = _w.Get("Buttons/Marker").GetComponent<NodeController>()!;
        _w.Tap("Buttons/Marker");
        _w.Host.Step(3);
        Assert.False(node.IsActing);
        Assert.Empty(_w.Queue.ActionQueue);
    }

    [Fact]
    public void The_random_crowd_shows_one_member_about_one_time_in_three()
    {
        var crowd = _w.Get("Props/Crowd");
        var dice = crowd.GetComponent<CQRandomActiveGo>()!;
        // A fixed seed makes the 300 draws the same on each run, so the ranges below cannot fail
        // by chance.
        dice.Random = new Random(7);
        int shows = 0, juggler = 0, clown = 0;
        for (var i = 0; i < 300; i++)
        {
            // Both members are hidden before the crowd is shown, because showing the crowd makes
            // the draw and an earlier winner would be counted twice.
            _w.Get("Props/Crowd/Juggler").SetActive(false);
            _w.Get("Props/Crowd/Clown").SetActive(false);
            crowd.SetActive(true);
            var j = _w.Get("Props/Crowd/Juggler").ActiveSelf;
            var c = _w.Get("Props/Crowd/Clown").ActiveSelf;
            Assert.False(j && c);
            if (j || c) shows++;
            if (j) juggler++;
            if (c) clown++;
            crowd.SetActive(false);
        }
        // One in three of 300 is 100, with 30 allowed either way; the next check makes sure that
        // neither member takes nearly all the shows.
        Assert.InRange(shows, 70, 130);
        Assert.True(juggler > 20 && clown > 20, $"juggler {juggler}, clown {clown}");
    }
}

/// <summary>The members that talk to the game scene, in the real game.</summary>
public class FamilyInGameTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the object inactive, injects from the container of the game scene, and only then
    /// activates it, so the action has its injected fields when it wakes. Components added by hand
    /// get this injection from the call here.
    /// </summary>
    private T Place<T>() where T : NodeCompleteAction, new()
    {
        var obj = new GameObject(_game.World, typeof(T).Name, _game.Scene.SceneRoot, active: false);
        var action = obj.AddComponent<T>();
        _game.World.InjectInto(action, _game.World.ContainerFor(_game.Scene.GameObject.Scene));
        obj.SetActive(true);
        return action;
    }

    [Fact]
    public void Hiding_the_settings_and_tip_buttons_hides_the_game_panel_and_back_to_menu_shows_the_selection()
    {
        _game.Levels.LoadLevel(1);
        // Waits until the panel is really up; otherwise finding it hidden later would prove
        // nothing.
        _game.Host.RunUntil(() => _game.Scene.gamePanel!.ActiveSelf, 200, "the level's panel shows");

        var hide = Place<CQHideSrtTipBtn>();
        // Shows that injection gave the action this game's own scene object, the one whose panel
        // it is about to hide.
        Assert.Same(_game.Scene, hide.gsm);
        _game.Run(hide.GetObservable());
        Assert.False(_game.Scene.gamePanel!.ActiveSelf);

        _game.Run(Place<CQBackMenu>().GetObservable());
        Assert.True(_game.Scene.selectPanel!.ActiveSelf);
    }
}
