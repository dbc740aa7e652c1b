using R3;

namespace TwistEndings.Game.Tests.Core;

/// <summary>A command the test finishes by hand; it records when it starts and whether it was cancelled.</summary>
public sealed class TestCommand
{
    private Observer<Unit>? _observer;

    public TestCommand(string name, List<string>? journal = null, bool completeAtOnce = false)
    {
        Name = name;
        Journal = journal ?? new List<string>();
        Stream = Observable.Create<Unit>(o =>
        {
            Starts++;
            Journal.Add(name + ".start");
            _observer = o;
            if (completeAtOnce) Complete();
            return Disposable.Create(() =>
            {
                if (!ReferenceEquals(_observer, o)) return; // this run already ended
                _observer = null;
                Cancelled = true;
                Journal.Add(name + ".cancel");
            });
        });
    }

    public string Name { get; }
    public List<string> Journal { get; }
    public Observable<Unit> Stream { get; }
    public int Starts { get; private set; }
    public bool Cancelled { get; private set; }
    public bool Running => _observer != null;

    public void Complete()
    {
        var o = _observer;
        _observer = null;
        Journal.Add(Name + ".done");
        o?.OnCompleted();
    }

    public void Fail(string message)
    {
        var o = _observer;
        _observer = null;
        o?.OnCompleted(Result.Failure(new InvalidOperationException(message)));
    }
}
