using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Core;

/// <summary>
/// Work posted from any thread and run on the frame thread by a dispatcher component: only what was posted
/// before the run began runs in it; a failing task is logged as an error and the next one runs. An empty
/// run takes a lock and allocates nothing.
/// </summary>
internal sealed class PostedTasks
{
    private readonly object _gate = new();
    private readonly List<Action> _posted = new();
    private readonly List<Action> _executing = new();

    public void Post(Action task)
    {
        lock (_gate) _posted.Add(task);
    }

    public void RunAll(object context)
    {
        lock (_gate)
        {
            if (_posted.Count == 0) return;
            _executing.AddRange(_posted);
            _posted.Clear();
        }
        for (var i = 0; i < _executing.Count; i++)
        {
            try { _executing[i](); }
            catch (Exception ex) { Log.Error($"{ex.Message} ({context})"); }
        }
        _executing.Clear();
    }

    public void Clear()
    {
        lock (_gate) _posted.Clear();
        _executing.Clear();
    }
}
