using R3;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;

namespace TwistEndings.Game.Core;

public interface IMessageHandler
{
    bool IsShowing();
    bool IsFinish();
}

public interface ITwoChoiceMessageHandler : IMessageHandler
{
    void ShowMessage(MessageManager.TwoChoiceMessage message);
}

public interface IImageMessageHandler : IMessageHandler
{
    void ShowMessage(MessageManager.ImageMessage message);
}

/// <summary>
/// Turns every published message record into a command of the queue that shows it on the registered
/// handler and completes in the frame after the player has answered.
/// </summary>
public sealed class MessageManager : IInitializable
{
    public sealed record TwoChoiceMessage(
        string Message,
        string ChoiceATitle,
        Action? ChoiceAAction,
        string ChoiceBTitle,
        Action? ChoiceBAction,
        CommandHandler.ExecuteType ExecuteType);

    public sealed record ImageMessage(string Message, Sprite? sprite, Action? ClickAction, CommandHandler.ExecuteType ExecuteType);

    private readonly CommandHandler _ch;
    private readonly MessageBroker _broker;
    private readonly List<IDisposable> _subscriptions = new();

    public MessageManager(CommandHandler ch, MessageBroker broker)
    {
        _ch = ch;
        _broker = broker;
    }

    public ITwoChoiceMessageHandler? CurrentTwoChoiceMessageHandler { get; private set; }
    public IImageMessageHandler? CurrentImageMessageHandler { get; private set; }

    public void Initialize()
    {
        _subscriptions.Add(_broker.Receive<TwoChoiceMessage>().Subscribe(m =>
            _ch.ExecuteCommand(Display(m, () => CurrentTwoChoiceMessageHandler, h => h.ShowMessage(m)), m.ExecuteType)));
        _subscriptions.Add(_broker.Receive<ImageMessage>().Subscribe(m =>
            _ch.ExecuteCommand(Display(m, () => CurrentImageMessageHandler, h => h.ShowMessage(m)), m.ExecuteType)));
    }

    public void SetCurrentTwoChoiceMessageHandler(ITwoChoiceMessageHandler handler) => CurrentTwoChoiceMessageHandler ??= handler;
    public void SetCurrentImageMessageHandler(IImageMessageHandler handler) => CurrentImageMessageHandler ??= handler;

    public void DropCurrentTwoChoiceMessageHandler(ITwoChoiceMessageHandler handler)
    {
        if (ReferenceEquals(CurrentTwoChoiceMessageHandler, handler)) CurrentTwoChoiceMessageHandler = null;
    }

    public void DropCurrentImageMessageHandler(IImageMessageHandler handler)
    {
        if (ReferenceEquals(CurrentImageMessageHandler, handler)) CurrentImageMessageHandler = null;
    }

    /// <summary>The display routine: show on the handler, then complete once it reports the answer.</summary>
    private static Observable<Unit> Display<THandler, TMessage>(TMessage message, Func<THandler?> handlerOf, Action<THandler> show)
        where THandler : class, IMessageHandler =>
        Observable.Create<Unit>(observer =>
        {
            var handler = handlerOf();
            if (handler == null)
            {
                observer.OnCompleted(Result.Failure(new NullReferenceException("No Message Handler Subscribe")));
                return Disposable.Empty;
            }
            if (handler.IsShowing())
            {
                observer.OnCompleted(Result.Failure(new NullReferenceException("Message Handler Already Acting")));
                return Disposable.Empty;
            }
            show(handler);
            if (handler.IsFinish())
            {
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
                return Disposable.Empty;
            }
            // the answer comes with the frame's input, before this routine's step of the same frame: the
            // step that sees it waits one frame more, so the command ends in the frame after the answer
            // and a queued message shows in that frame, not in the answer's
            var answered = false;
            return Observable.EveryUpdate().Subscribe(_ =>
            {
                if (!answered)
                {
                    answered = handler.IsFinish();
                    return;
                }
                observer.OnNext(Unit.Default);
                observer.OnCompleted();
            });
        });
}
