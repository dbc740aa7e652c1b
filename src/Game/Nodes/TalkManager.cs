using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// Shows dialogues one at a time on the game scene's speech panel. A dialogue asked for while another
/// is open waits for it. When a dialogue's last page is closed its callback is started, outside the
/// command queue. The panel is the one of the loaded scenes, else the game's own (placed on its canvas
/// the first time it is needed). A dialogue with no pages, or with no panel to show it on (logged), ends
/// at once, so its callback still runs and the level goes on.
/// </summary>
public sealed class TalkManager : ITalkManager
{
    private readonly Queue<(TalkInfoBase Talk, Observable<Unit>? Callback)> _waiting = new();
    private ITalkPanel? _panel;

    /// <summary>The speech panel the game brings when the scene has none of its own.</summary>
    public const string DefaultPanelPath = "Templates/SpeechPanel";

    /// <summary>Where a speech panel that has never been shown is looked for.</summary>
    [Inject(Optional = true)] public GameWorld? _world;

    [Inject(Optional = true)] public ResourceStore? _resources;
    private bool _showing;
    private int _dialogue; // counts shown dialogues, so a dismissed one's late closing is ignored

    public bool IsTalking => _showing;

    /// <summary>The panel that shows the dialogues (the first one registered serves).</summary>
    public void SetPanel(ITalkPanel panel) => _panel ??= panel;

    public void DropPanel(ITalkPanel panel)
    {
        if (ReferenceEquals(_panel, panel)) _panel = null;
    }

    /// <summary>
    /// Ends every dialogue, shown or waiting, without starting their callbacks: the level they belong to
    /// is being left, and its nodes go with it.
    /// </summary>
    public void CloseAll()
    {
        _waiting.Clear();
        _dialogue++;
        if (!_showing) return;
        _showing = false;
        _panel?.Dismiss();
    }

    public void ShowTalk(TalkInfoBase talkInfo, Observable<Unit>? cb)
    {
        _waiting.Enqueue((talkInfo, cb));
        if (!_showing) ShowNext();
    }

    private void ShowNext()
    {
        while (_waiting.Count > 0)
        {
            var (talk, callback) = _waiting.Dequeue();
            _panel ??= FindOrMakePanel();
            if (talk is TalkInfo { Lines.Count: > 0 } info && _panel != null)
            {
                _showing = true;
                var ended = false;
                var dialogue = ++_dialogue;
                _panel.Show(info, () =>
                {
                    if (ended || dialogue != _dialogue) return;
                    ended = true;
                    _showing = false;
                    StartCallback(callback);
                    ShowNext();
                });
                return;
            }
            if (_panel == null && talk is TalkInfo { Lines.Count: > 0 })
                Log.Error("No speech panel to show a dialogue on; its callback runs at once");
            StartCallback(callback);
        }
    }

    /// <summary>A speech panel of the loaded scenes, or the game's own one placed on its canvas.</summary>
    private ITalkPanel? FindOrMakePanel()
    {
        if (_world == null) return null;
        var found = _world.FindFirst<TalkPanel>(includeInactive: true);
        if (found != null) return found;
        if (_resources == null || !_resources.Exists<ITemplate>(DefaultPanelPath)) return null;
        var template = _resources.Load<ITemplate>(DefaultPanelPath);
        if (template == null) return null;
        var root = _world.Instantiate(template);
        return root.GetComponentInChildren<TalkPanel>(includeInactive: true);
    }

    private static void StartCallback(Observable<Unit>? callback) =>
        callback?.Subscribe(static _ => { }, static r =>
        {
            if (r.IsFailure) Log.Error($"A dialogue's callback node failed: {r.Exception.GetType().Name}: {r.Exception.Message}");
        });
}
