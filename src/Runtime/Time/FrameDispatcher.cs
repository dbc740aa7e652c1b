using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Time;

/// <summary>
/// Work posted from any thread, run on the frame thread once a frame. Only the tasks queued before the
/// frame began run in that frame, so a task that posts another cannot spin inside one frame.
/// </summary>
public sealed class FrameDispatcher : SynchronizationContext
{
    private readonly object _gate = new();
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private int _readyCount;

    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    public void Post(Action action) => Post(static s => ((Action)s!)(), action);

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state) => Post(d, state);

    /// <summary>Called when a frame begins: fixes how many tasks this frame will run.</summary>
    internal void MarkFrameStart()
    {
        lock (_gate) _readyCount = _queue.Count;
    }

    internal void RunReady()
    {
        var count = _readyCount;
        _readyCount = 0;
        for (var i = 0; i < count; i++)
        {
            (SendOrPostCallback Callback, object? State) item;
            lock (_gate)
            {
                if (_queue.Count == 0) return;
                item = _queue.Dequeue();
            }
            try { item.Callback(item.State); }
            catch (Exception ex) { Log.Exception(ex, "Exception in a posted task"); }
        }
    }
}
