using R3;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Core;

/// <summary>
/// Serialises the game's asynchronous work. A command is a completion stream (an <see cref="Observable{Unit}"/>
/// that does nothing until subscribed, then completes once or fails; disposing the subscription cancels it).
/// Queued commands run one after another, the head first; because node runs, message boxes and loads all
/// pass through here, the queue is also the game's input lock. All calls come from the frame thread and
/// the start rules run inside the call that changes the queue.
/// </summary>
public sealed class CommandHandler
{
    public enum ExecuteType
    {
        DontExecuteWhenActionExist = 0,
        AddToQueue = 1,
        AddToQueueAsFirst = 2,
        CancelCurrentAndAddToQueueAsFirst = 3,
        FreeAction = 4,
    }

    /// <summary>One queue entry: a fresh wrapper around the caller's stream, compared by identity.</summary>
    public sealed class QueuedCommand
    {
        internal QueuedCommand(Observable<Unit> stream) => Stream = stream;
        internal Observable<Unit> Stream { get; }
        internal IDisposable? Subscription;
        public bool Started { get; internal set; }
        internal bool Finished;
    }

    private readonly List<QueuedCommand> _queue = new();
    private readonly List<IDisposable> _cd = new();
    private bool _suspend;

    /// <summary>The queue; position 0 is the head, the only entry the queue ever starts.</summary>
    public IReadOnlyList<QueuedCommand> ActionQueue => _queue;

    /// <summary>Raised on every insertion and removal (with the new count).</summary>
    public event Action<int>? QueueChanged;

    public bool suspend
    {
        get => _suspend;
        private set
        {
            if (_suspend == value) return;
            _suspend = value;
            // rule 3: when the queue resumes, its head starts unless it is already running
            if (!value && _queue.Count > 0 && !_queue[0].Started) StartHead();
        }
    }

    public bool IsBusy => _queue.Count > 0;

    public void Suspend() => suspend = true;

    public void Resume() => suspend = false;

    public void ExecuteCommand(Observable<Unit> command, ExecuteType executeType)
    {
        if (executeType == ExecuteType.FreeAction)
        {
            try
            {
                WithErrorHook(command).Subscribe(static _ => { }, static _ => { });
            }
            catch (Exception ex)
            {
                Log.Info(ErrorText(ex)); // a command that throws as it starts has failed, like any other
            }
            return;
        }
        if (executeType == ExecuteType.DontExecuteWhenActionExist && _queue.Count > 0) return;

        var entry = new QueuedCommand(WithErrorHook(command));
        switch (executeType)
        {
            case ExecuteType.DontExecuteWhenActionExist:
            case ExecuteType.AddToQueue:
                Insert(_queue.Count, entry);
                break;
            case ExecuteType.AddToQueueAsFirst:
                Insert(_queue.Count == 0 ? 0 : 1, entry);
                break;
            case ExecuteType.CancelCurrentAndAddToQueueAsFirst:
                suspend = true;
                CancelStarted();
                Insert(0, entry);
                suspend = false;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(executeType), executeType, "unknown execute type");
        }
    }

    private static Observable<Unit> WithErrorHook(Observable<Unit> command) =>
        command.Do(
            onErrorResume: ex => Log.Info(ErrorText(ex)),
            onCompleted: r =>
            {
                if (r.IsFailure) Log.Info(ErrorText(r.Exception));
            });

    private static string ErrorText(Exception ex) => $"Command failed: {ex.GetType().Name}: {ex.Message}";

    private void Insert(int index, QueuedCommand entry)
    {
        _queue.Insert(index, entry);
        QueueChanged?.Invoke(_queue.Count);
        // rule 1: the first command of an idle queue starts at once
        if (!_suspend && _queue.Count == 1) StartHead();
    }

    private void Remove(QueuedCommand entry)
    {
        if (entry.Finished) return;
        entry.Finished = true;
        if (entry.Subscription != null) _cd.Remove(entry.Subscription);
        if (!_queue.Remove(entry)) return;
        QueueChanged?.Invoke(_queue.Count);
        // rule 2: after a removal the next head starts
        if (!_suspend && _queue.Count > 0 && !_queue[0].Started) StartHead();
    }

    private void StartHead()
    {
        var head = _queue[0];
        head.Started = true;
        var leave = Disposable.Create(() => Remove(head)); // the cancellation hook
        IDisposable inner;
        try
        {
            inner = head.Stream.Subscribe(
                static _ => { },
                _ =>
                {
                    // an error that does not end the stream still ends the command
                    Remove(head);
                    head.Subscription?.Dispose();
                },
                _ => Remove(head));
        }
        catch (Exception ex)
        {
            // a command that throws as it starts has failed: left in the queue as started, it would
            // hold every later command and drop every tap for the rest of the run
            Log.Info(ErrorText(ex));
            Remove(head);
            return;
        }
        var subscription = Disposable.Combine(inner, leave);
        if (head.Finished)
        {
            subscription.Dispose(); // finished inside its own start
            return;
        }
        head.Subscription = subscription;
        _cd.Add(subscription);
    }

    private void CancelStarted()
    {
        var started = _cd.ToArray();
        _cd.Clear();
        foreach (var s in started) s.Dispose();
    }
}
