/*
 * Steps registered work items in order on each Run, passing the clock's frame count; an item stays
 * until its MoveNext returns false or throws.
 */
using R3;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Time;

/// <summary>R3's frame provider, driven by our frame loop in its scheduled phase.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly FrameClock _clock;
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private readonly object _gate = new();

    public LoopFrameProvider(FrameClock clock) => _clock = clock;

    public override long GetFrameCount() => _clock.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        // Parked outside _items, so registering from inside a MoveNext leaves the running loop
        // undisturbed; that item gets its first step in the next Run.
        lock (_gate) _added.Add(callback);
    }

    internal void Run()
    {
        lock (_gate)
        {
            if (_added.Count > 0)
            {
                _items.AddRange(_added);
                _added.Clear();
            }
        }
        var frame = _clock.FrameCount;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception ex) { Log.Exception(ex, "Exception in a frame routine"); keep = false; }
            // Survivors slide down in order: if B of A, B, C finishes, C moves to slot 1 and write
            // ends at 2, so one stale slot is cut.
            if (keep) _items[write++] = item;
        }
        _items.RemoveRange(write, _items.Count - write);
    }
}
