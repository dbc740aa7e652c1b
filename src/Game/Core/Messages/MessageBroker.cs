using R3;

namespace TwistEndings.Game.Core;

/// <summary>An in-process publish and subscribe channel keyed by the message's type; delivery is synchronous.</summary>
public sealed class MessageBroker
{
    private readonly Dictionary<Type, object> _subjects = new();

    public void Publish<T>(T message)
    {
        if (_subjects.TryGetValue(typeof(T), out var s)) ((Subject<T>)s).OnNext(message);
    }

    public Observable<T> Receive<T>()
    {
        if (!_subjects.TryGetValue(typeof(T), out var s))
        {
            s = new Subject<T>();
            _subjects[typeof(T)] = s;
        }
        return (Subject<T>)s;
    }
}
