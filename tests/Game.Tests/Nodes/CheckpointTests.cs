/*
 * Exercises checkpoints, which are sets of ticked keys kept in a save file, on a calendar fixture.
 * Open builds a NodeWorld on this test's own temp directory, loads and starts the fixture and
 * re-applies the recorders; Restart disposes that world and opens another on the same directory,
 * which is how persistence is tested. Keys are ticked by tapping fixture objects or by calling
 * Check on the asset, and the results are read from IsComplete, the store or the objects'
 * visibility. Open replaces _root, so objects must be looked up again after a restart.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>Checkpoints: ticks and events, persistence across restarts and cleared slots, the recorders that follow them, the step action.</summary>
public class CheckpointTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test runs from picking up each other's save file.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "twist-checkpoints-" + Guid.NewGuid().ToString("N"));
    private NodeWorld _w;
    private GameObject _root = null!;

    public CheckpointTests()
    {
        Directory.CreateDirectory(_dataDir);
        _w = Open();
    }

    private NodeWorld Open()
    {
        var w = new NodeWorld(_dataDir);
        _root = w.Load("Fixtures/Checkpoints");
        w.Start();
        // Inactive objects are included because a recorder may sit on an object that is hidden
        // until its checkpoint is complete; skipping those would leave them hidden after a
        // restart.
        foreach (var r in w.World.FindAll<IActivationRecorder>(includeInactive: true)) r.CheckActivation();
        return w;
    }

    private void Restart()
    {
        // The old world is closed before a new one opens the same directory, so what the new one
        // knows has come from the save file.
        _w.Dispose();
        _w = Open();
    }

    public void Dispose()
    {
        // Disposed first, so that the world is done with the directory before it is deleted.
        _w.Dispose();
        Directory.Delete(_dataDir, true);
    }

    private Checkpoint Asset(string name) => _w.Host.App.Resources.LoadOrThrow<Checkpoint>("Checkpoints/Calendar/" + name);

    private void Tap(string name)
    {
        _w.Host.Tap("SceneCanvas/Level/Calendar/" + name);
        _w.Settle();
    }

    private bool Shown(string name) => _root.Find(name)!.ActiveSelf;

    [Fact]
    public void Ticks_raise_their_events_once_per_new_key_and_the_whole_set_is_stored()
    {
        var parts = Asset("Parts");
        var ticked = new List<int>();
        var completions = 0;
        // A local function gives equal delegates at both += lines, which is what lets the event
        // recognise the duplicate. Two separate lambdas with the same body would not compare
        // equal.
        void OnComplete() => completions++;
        parts.CheckAction += ticked.Add;
        parts.CompleteAction += OnComplete;
        parts.CompleteAction += OnComplete; // already registered: kept once
        var writes = _w.Host.App.SaveFile.WriteCount;

        // Two different keys complete Parts. The repeated 5 counts once and 7 completes it; 9 is
        // more than needed but still a new key, so completion is raised a second time.
        parts.Check(5);
        parts.Check(5);
        Assert.False(parts.IsComplete);
        parts.Check(7);
        Assert.True(parts.IsComplete);
        Assert.Equal(1, completions);
        parts.Check(9);
        Assert.Equal(2, completions);
        Assert.Equal(new[] { 5, 7, 9 }, ticked);
        // The set is stored as one value, in tick order, under slot 11 and the checkpoint's id.
        Assert.Equal("[5,7,9]", _w.Store.TempDataDic[11]["calendar.parts"]);

        var afterTicks = _w.Host.App.SaveFile.WriteCount;
        parts.UnCheck(4); // not ticked: nothing happens
        Assert.Equal(afterTicks, _w.Host.App.SaveFile.WriteCount);
        // With 5, 7 and 9 ticked, removing one key would leave two and the checkpoint still
        // complete, so two are removed to get below the required count.
        parts.UnCheck(7);
        parts.UnCheck(9);
        Assert.False(parts.IsComplete);
        Assert.Equal(new[] { 5 }, parts.CheckedSet);
        Assert.True(parts.IsCheck(5));
        Assert.Equal(new[] { 5, 7, 9 }, ticked); // unticking tells nobody
        Assert.True(afterTicks > writes);
    }

    [Fact]
    public void A_checkpoint_needing_no_keys_is_complete_from_the_start()
    {
        var cp = new Checkpoint { ChecksCount = 0, ID = new IDRecorder { ID = "free" } };
        Assert.True(cp.IsComplete);
    }

    [Fact]
    public void A_tick_made_by_a_tap_survives_a_restart_and_shows_the_notes_that_follow_it()
    {
        Assert.False(Shown("KeysHereNote"));
        Assert.True(Shown("QuestionMark"));
        Tap("TickKeys");
        Assert.True(Asset("Keys").IsComplete);

        Restart();

        Assert.True(Asset("Keys").IsComplete);
        Assert.True(Shown("KeysHereNote"));
        Assert.True(Shown("Arrow"));     // paired
        Assert.False(Shown("QuestionMark")); // inverted
        Tap("ForgetKeys");
        foreach (var r in _w.World.FindAll<IActivationRecorder>(includeInactive: true)) r.CheckActivation();
        Assert.False(Shown("KeysHereNote"));
        Assert.True(Shown("QuestionMark"));
    }

    [Fact]
    public void Tearing_the_calendar_clears_the_slots_checkpoints_in_memory_too_and_system_ones_survive()
    {
        Tap("TickKeys");
        Tap("Page1");
        Tap("Befriend");
        Assert.False(Shown("Guest")); // recorders show a checkpoint's state when they are re-applied

        // Keys and Parts are stored with the slot and are lost, while Friend is system data and
        // stays. The same tap re-applies the recorders, which is why Guest appears only now
        // although Friend was ticked earlier.
        Tap("TearCalendar");

        Assert.False(Asset("Keys").IsComplete);   // the cached copy was dropped with the slot
        Assert.Empty(Asset("Parts").CheckedSet);
        Assert.True(Asset("Friend").IsComplete);
        Assert.False(Shown("KeysHereNote"));      // the recorders were re-applied
        Assert.True(Shown("QuestionMark"));
        Assert.True(Shown("Guest"));
        Restart();
        Assert.False(Asset("Keys").IsComplete);
        Assert.True(Asset("Friend").IsComplete);

        // This button clears the system data as well, so Friend is lost too.
        Tap("BigRedButton");
        Assert.False(Asset("Friend").IsComplete);
        Assert.False(Shown("Guest"));
        Assert.Empty(_w.Store.SystemDataDic);
    }

    [Fact]
    public void A_checkpoint_held_across_a_restart_reads_the_new_store()
    {
        var keys = Asset("Keys");
        Assert.False(keys.IsComplete);
        Tap("TickKeys");
        _w.Dispose();
        // The keys object is kept while the world is swapped, so its answer has to come from the
        // new store and not from anything remembered from the disposed one. Deleting slot 11 must
        // then show through the same object.
        _w = new NodeWorld(_dataDir); // another run of the game, same save file

        Assert.True(keys.IsComplete);
        _w.Store.DeleteTempData(11);
        Assert.False(keys.IsComplete);
    }

    [Theory]
    // keys complete, parts complete -> all complete?, one not complete?
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, true, false)]
    public void The_checkpoint_check_in_both_modes(bool keys, bool parts, bool allComplete, bool oneIncomplete)
    {
        if (keys) Tap("TickKeys");
        if (parts)
        {
            Tap("Page1");
            Tap("Page2");
        }
        // For a list with entries the two modes are opposites: NotYet passes as soon as one
        // checkpoint is incomplete, AllDone when none is. Parts needs both pages, hence the two
        // taps above.
        Assert.Equal(allComplete, _root.Find("AllDone")!.GetComponent<CheckpointCheck>()!.Check());
        Assert.Equal(oneIncomplete, _root.Find("NotYet")!.GetComponent<CheckpointCheck>()!.Check());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_checkpoint_check_passes_only_when_asking_for_completeness(bool askIncomplete)
    {
        var check = new GameObject(_w.World, "Empty").AddComponent<CheckpointCheck>();
        // With no checkpoints listed, all of them are trivially complete and none is incomplete,
        // so asking for completeness passes and asking for an incomplete one fails.
        check.检测未完成 = askIncomplete;
        Assert.Equal(!askIncomplete, check.Check());
    }

    [Theory]
    // which checkpoints are complete -> the riddle the diary runs
    [InlineData("", "riddle 1")]
    [InlineData("keys", "riddle 2")]
    [InlineData("parts", "riddle 1")]
    [InlineData("keys parts", "riddle 3")]
    [InlineData("keys friend", "riddle 2")]
    [InlineData("keys parts friend", "all found")]
    public void The_step_action_runs_the_first_step_not_done_yet(string complete, string expected)
    {
        // Steps are tried in the order keys, parts, friend, and the first incomplete one decides:
        // with keys and friend done, parts is still open and riddle 2 runs. With all three done
        // the closing node runs instead.
        foreach (var c in complete.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (c == "keys") Tap("TickKeys");
            if (c == "parts") { Tap("Page1"); Tap("Page2"); }
            if (c == "friend") Tap("Befriend");
        }
        _w.Journal.Clear();

        // The second tap shows that running a riddle does not move the diary on; only completed
        // checkpoints do.
        Tap("Diary");
        Tap("Diary");

        Assert.Equal(new[] { expected, expected }, _w.Journal);
    }

    [Fact]
    public void The_step_action_waits_for_its_node_and_finishes_even_when_that_node_fails()
    {
        var diary = _root.Find("Diary")!.GetComponent<NodeController>()!;
        var riddle = _root.Find("Riddle1")!.GetComponent<ProbeAction>()!;
        // Holding the probe keeps the riddle's run open, so the diary must still be acting three
        // frames later and stop only after the release.
        riddle.Hold = true;
        _w.Host.Tap("SceneCanvas/Level/Calendar/Diary");
        _w.Step(3);
        Assert.True(diary.IsActing);
        riddle.Release();
        _w.Step(2);
        Assert.False(diary.IsActing);

        riddle.Hold = false;
        // A throwing riddle has to end as a log line naming the diary, the node and the step,
        // while the diary's own run ends normally. The last assertion makes sure the failure did
        // not travel on to the command level.
        riddle.Throw = true;
        Tap("Diary");
        Assert.False(diary.IsActing);
        Assert.True(_w.Host.Logs.Contains("StepAction on 'SceneCanvas/Level/Calendar/Diary': the node 'Riddle1' of step 0 failed"));
        Assert.DoesNotContain(_w.Host.Logs.Lines, l => l.StartsWith("Command failed"));
    }
}
