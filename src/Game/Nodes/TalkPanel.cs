using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// The speech panel: the speaker's picture and name and one line per page. It covers the screen while
/// it is open, and a tap anywhere turns the page; the last tap closes it.
/// </summary>
public sealed class TalkPanel : Component, ITalkPanel, IPointerClickHandler
{
    [Inject(Optional = true)] public TalkManager? _tm;

    public Image? Speaker;
    public Text? SpeakerName;
    public Text? Line;

    private TalkInfo? _talk;
    private int _page;
    private Action? _closed;

    public bool IsShowing => _talk != null;

    /// <summary>The page shown (from 0), or -1 while closed.</summary>
    public int Page => _talk != null ? _page : -1;

    protected override void Awake()
    {
        _tm?.SetPanel(this);
        if (_talk == null) GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _tm?.DropPanel(this);
        Close(); // a dialogue cut short by leaving the scene still ends
    }

    public void Show(TalkInfo talk, Action closed)
    {
        _talk = talk;
        _closed = closed;
        _page = 0;
        ShowPage();
        GameObject.SetActive(true);
    }

    public void OnPointerClick(PointerEventData e) => Next();

    /// <summary>Turns the page; after the last one the panel closes and the dialogue is over.</summary>
    public void Next()
    {
        if (_talk == null) return;
        _page++;
        if (_page < _talk.Lines.Count)
        {
            ShowPage();
            return;
        }
        GameObject.SetActive(false);
        Close();
    }

    public void Dismiss()
    {
        _talk = null;
        _closed = null;
        GameObject.SetActive(false);
    }

    private void Close()
    {
        var closed = _closed;
        _talk = null;
        _closed = null;
        closed?.Invoke();
    }

    private void ShowPage()
    {
        var line = _talk!.Lines[_page] ?? new TalkLine();
        if (Speaker.IsAlive())
        {
            Speaker!.Sprite = line.Speaker;
            Speaker.GameObject.SetActive(line.Speaker != null);
        }
        if (SpeakerName.IsAlive()) SpeakerName!.Value = line.SpeakerName?.Text ?? "";
        if (Line.IsAlive()) Line!.Value = line.Line?.Text ?? "";
    }
}
