using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;

namespace TwistEndings.Game.Flow;

/// <summary>
/// Leaves the level for the selection (the pause menu's Home, Esc on a result card). The level's
/// dialogues, cards and the pause menu close with it. A node run that holds the command queue (an
/// ending playing out) is never cut short: leaving waits for it, and when the run ends on a result
/// card the card stays, so the ending reached is recorded and shown.
/// </summary>
public sealed class BackToSelection : Component
{
    [Inject(Optional = true)] public CommandHandler? _ch;
    [Inject(Optional = true)] public TalkManager? _tm;

    private bool _pending;
    private bool _pendingFromResult;

    /// <summary>True while a leave waits for the node run that holds the queue.</summary>
    public bool IsWaiting => _pending;

    public void GoBack()
    {
        var gsm = GameSceneManager.instance;
        if (gsm == null || gsm.selectPanel == null || gsm.selectPanel.ActiveSelf) return;
        if (_ch is { IsBusy: true })
        {
            _pending = true;
            _pendingFromResult = gsm.isOver;
            return;
        }
        Leave(gsm);
    }

    protected override void Update()
    {
        if (!_pending || _ch is { IsBusy: true }) return;
        _pending = false;
        var gsm = GameSceneManager.instance;
        if (gsm == null || gsm.selectPanel == null || gsm.selectPanel.ActiveSelf) return;
        if (gsm.isOver && !_pendingFromResult) return; // the run ended on its result card: that card stays
        Leave(gsm);
    }

    private void Leave(GameSceneManager gsm)
    {
        _tm?.CloseAll();
        UiPanel.CloseAll();
        gsm.ClearRoots();
        gsm.ShowSelectPanel();
    }
}
