/*
 * Exercises the command queue with test commands that keep running until the test completes or
 * fails them, so each step of the queue can be checked in between. The first entry of ActionQueue
 * is the one that runs, the others wait behind it, and a FreeAction command runs without entering
 * the queue. Starting, finishing and moving on to the next command happen inside the calls
 * themselves, so no test waits or steps time. The tests read the outcome from the commands' own
 * flags, the queue's length, a journal of starts and ends, and captured log lines.
 */
using TwistEndings.Game.Core;
using TwistEndings.Runtime.Logging;
using static TwistEndings.Game.Core.CommandHandler.ExecuteType;

namespace TwistEndings.Game.Tests.Core;

/// <summary>
/// The log is global to the process, so the sink added in the constructor has to be taken out in
/// Dispose, or it would go on collecting lines from later tests.
/// </summary>
public class CommandHandlerTests : IDisposable
{
    private readonly CommandHandler _ch = new();
    /// <summary>
    /// Shared by the commands made through Cmd, so their entries form one sequence and show the
    /// order between commands.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly MemoryLogSink _log = new();

    public CommandHandlerTests() => Log.AddSink(_log);
    public void Dispose() => Log.RemoveSink(_log);

    private TestCommand Cmd(string name, bool completeAtOnce = false) => new(name, _journal, completeAtOnce);

    /// <summary>
    /// Hands over the command's stream without starting it; whether and when it starts is up to the
    /// handler.
    /// </summary>
    private void Run(TestCommand c, CommandHandler.ExecuteType type) => _ch.ExecuteCommand(c.Stream, type);

    /// <summary>
    /// The last number is the queue's length afterwards, with A already running. Cancelling gives 1
    /// because B takes the place of A, and FreeAction gives 1 because B runs outside the queue and
    /// only A is counted.
    /// </summary>
    [Theory]
    [InlineData(DontExecuteWhenActionExist, false, 1)] // dropped while anything is queued
    [InlineData(AddToQueue, false, 2)]
    [InlineData(AddToQueueAsFirst, false, 2)]
    [InlineData(CancelCurrentAndAddToQueueAsFirst, true, 1)]
    [InlineData(FreeAction, true, 1)]
    public void Each_mode_against_a_running_command(CommandHandler.ExecuteType mode, bool startsAtOnce, int queued)
    {
        var a = Cmd("A");
        Run(a, AddToQueue);
        var b = Cmd("B");
        Run(b, mode);
        Assert.Equal(startsAtOnce, b.Running);
        Assert.Equal(queued, _ch.ActionQueue.Count);
        Assert.Equal(mode == CancelCurrentAndAddToQueueAsFirst, a.Cancelled);
    }

    [Fact]
    public void Each_mode_on_an_idle_queue_starts_at_once()
    {
        foreach (var mode in Enum.GetValues<CommandHandler.ExecuteType>())
        {
            // A new handler for each mode is needed because the command is left running, and the
            // next mode would otherwise meet a busy queue.
            var ch = new CommandHandler();
            var c = new TestCommand(mode.ToString());
            ch.ExecuteCommand(c.Stream, mode);
            Assert.True(c.Running, mode.ToString());
        }
    }

    /// <summary>
    /// C goes in front of B, then D in front of C, while the running A keeps its place, so the
    /// queue reads A, D, C, B. The Complete calls follow that order because a command can only
    /// finish after it has started.
    /// </summary>
    [Fact]
    public void Two_as_first_commands_run_in_reverse_order_of_arrival_behind_the_head()
    {
        var (a, b, c, d) = (Cmd("A"), Cmd("B"), Cmd("C"), Cmd("D"));
        Run(a, AddToQueue);
        Run(b, AddToQueue);
        Run(c, AddToQueueAsFirst);
        Run(d, AddToQueueAsFirst);
        a.Complete();
        d.Complete();
        c.Complete();
        b.Complete();
        Assert.Equal(new[] { "A.start", "A.done", "D.start", "D.done", "C.start", "C.done", "B.start", "B.done" }, _journal);
    }

    [Fact]
    public void Cancel_current_cancels_the_running_head_runs_the_new_one_and_keeps_the_waiting_one()
    {
        var (a, b, n) = (Cmd("A"), Cmd("B"), Cmd("N"));
        Run(a, AddToQueue);
        Run(b, AddToQueue);
        // N replaces A at the head and B moves neither forward nor out, leaving N, B.
        Run(n, CancelCurrentAndAddToQueueAsFirst);
        Assert.True(a.Cancelled);
        Assert.True(n.Running);
        Assert.False(b.Running);
        n.Complete();
        Assert.True(b.Running);
        // A cancelled command is gone for good and is not started again when the queue moves on.
        Assert.Equal(1, a.Starts);
    }

    [Fact]
    public void Cancel_current_on_a_suspended_queue_starts_the_new_head_and_lifts_the_suspension()
    {
        var (a, n) = (Cmd("A"), Cmd("N"));
        _ch.Suspend();
        Run(a, AddToQueue);
        Assert.False(a.Running);
        Run(n, CancelCurrentAndAddToQueueAsFirst);
        Assert.True(n.Running);
        Assert.False(_ch.suspend);
        // A was queued but had not started, so it is not thrown out: N goes in front of it and
        // both are counted. A then starts after N without a Resume, because the suspension is
        // already lifted.
        Assert.Equal(2, _ch.ActionQueue.Count);
        n.Complete();
        Assert.True(a.Running);
    }

    [Fact]
    public void A_command_that_completes_in_its_own_start_leaves_before_the_call_returns_and_the_next_starts()
    {
        var a = Cmd("A");
        var b = Cmd("B");
        Run(a, AddToQueue);
        Run(b, AddToQueue);
        // Waits between A and B, so its start happens while the handler is still dealing with the
        // end of A. The handler must cope with a command ending before its own start has returned.
        var c = Cmd("C", completeAtOnce: true);
        Run(c, AddToQueueAsFirst);
        a.Complete(); // C starts and finishes inside this call, then B starts
        Assert.Equal(new[] { "A.start", "A.done", "C.start", "C.done", "B.start" }, _journal);
        Assert.Single(_ch.ActionQueue);

        // The same case on an idle queue: the entry must not be left behind when the command ends
        // before ExecuteCommand returns.
        var ch = new CommandHandler();
        ch.ExecuteCommand(Cmd("X", completeAtOnce: true).Stream, AddToQueue);
        Assert.Empty(ch.ActionQueue);
    }

    [Fact]
    public void Suspend_and_resume_around_a_running_command()
    {
        var (a, b) = (Cmd("A"), Cmd("B"));
        Run(a, AddToQueue);
        Run(b, AddToQueue);
        _ch.Suspend();
        _ch.Resume(); // before A finishes: A is not started again
        Assert.Equal(1, a.Starts);
        a.Complete();
        Assert.True(b.Running);

        var (c, d) = (Cmd("C"), Cmd("D"));
        b.Complete();
        Run(c, AddToQueue);
        Run(d, AddToQueue);
        // Suspending does not stop the running C; it only keeps D from starting when C ends.
        _ch.Suspend();
        c.Complete();
        Assert.False(d.Running);
        _ch.Resume();
        Assert.True(d.Running); // started inside Resume
    }

    [Fact]
    public void Resume_on_a_queue_that_is_not_suspended_does_nothing_and_dont_execute_is_dropped_even_behind_a_suspension()
    {
        var a = Cmd("A");
        _ch.Suspend();
        Run(a, AddToQueue);
        var dropped = Cmd("Dropped");
        // The suspended A has not started, yet it counts as an existing action, so this command is
        // dropped rather than kept for later.
        Run(dropped, DontExecuteWhenActionExist);
        Assert.Single(_ch.ActionQueue);
        _ch.Resume();
        // The first Resume started A. The second must notice that nothing is suspended, or A would
        // start twice.
        _ch.Resume();
        Assert.Equal(1, a.Starts);
        a.Complete();
        Assert.Equal(0, dropped.Starts);
        Assert.Empty(_ch.ActionQueue);
    }

    [Fact]
    public void A_failing_command_is_one_log_line_and_the_next_starts()
    {
        var (a, b, c) = (Cmd("A"), Cmd("B"), Cmd("C"));
        Run(a, AddToQueue);
        Run(b, AddToQueue);
        Run(c, AddToQueue);
        a.Complete();
        // A failure ends the command just as completion does: it is logged once and the head is
        // released, so C starts inside this call.
        b.Fail("broken step");
        Assert.True(c.Running);
        Assert.Single(_log.Lines, l => l.Contains("broken step"));

        // The failure of a command outside the queue is logged too, but must leave the running
        // head alone.
        var free = Cmd("F");
        Run(free, FreeAction);
        free.Fail("free failed");
        Assert.Single(_log.Lines, l => l.Contains("free failed"));
        Assert.True(c.Running);
    }

    /// <summary>
    /// Entries are told apart by themselves and not by their stream. If both were the same object,
    /// finishing the first run could remove or confuse the second.
    /// </summary>
    [Fact]
    public void The_same_stream_handed_in_twice_is_two_distinct_entries()
    {
        var a = Cmd("A");
        Run(a, AddToQueue);
        Run(a, AddToQueue);
        Assert.Equal(2, _ch.ActionQueue.Count);
        Assert.NotSame(_ch.ActionQueue[0], _ch.ActionQueue[1]);
        a.Complete();
        Assert.Equal(2, a.Starts);
        a.Complete();
        Assert.Empty(_ch.ActionQueue);
    }

    /// <summary>
    /// Throws while being subscribed to, which is a different path from a stream that starts and
    /// later reports a failure.
    /// </summary>
    private static R3.Observable<R3.Unit> ThrowsAsItStarts(string message) =>
        R3.Observable.Create<R3.Unit>(_ => throw new InvalidOperationException(message));

    /// <summary>
    /// When the throwing command arrives, Later is running alone, except for
    /// DontExecuteWhenActionExist, where the queue is emptied first. With the two queue modes it
    /// waits and fails once Later completes; with cancelling, with FreeAction and on the idle queue
    /// it fails inside ExecuteCommand itself.
    /// </summary>
    [Theory]
    [InlineData(AddToQueue)]
    [InlineData(AddToQueueAsFirst)]
    [InlineData(CancelCurrentAndAddToQueueAsFirst)]
    [InlineData(DontExecuteWhenActionExist)]
    [InlineData(FreeAction)]
    public void A_command_that_throws_as_it_starts_is_a_failed_command(CommandHandler.ExecuteType mode)
    {
        var a = Cmd("A");
        var b = Cmd("B");
        Run(a, AddToQueue);
        Run(b, AddToQueue);
        a.Complete(); // B starts
        var later = Cmd("Later");
        Run(later, AddToQueue);
        b.Complete(); // Later starts; the throwing one joins behind or in front of it
        if (mode == DontExecuteWhenActionExist) later.Complete(); // that one joins only an idle queue

        _ch.ExecuteCommand(ThrowsAsItStarts("no such object"), mode); // the caller is unaffected
        if (mode == CancelCurrentAndAddToQueueAsFirst) Assert.True(later.Cancelled);
        else if (later.Running) later.Complete(); // the one behind it starts inside this call, and fails

        Assert.Single(_log.Lines, l => l.Contains("no such object"));
        // A failed start must not stay at the head: with an entry stuck there, commands of the
        // type DontExecuteWhenActionExist would be dropped from then on.
        Assert.Empty(_ch.ActionQueue);
        var tap = Cmd("Tap");
        Run(tap, DontExecuteWhenActionExist); // taps of the usual type work again
        Assert.True(tap.Running);
    }
}
