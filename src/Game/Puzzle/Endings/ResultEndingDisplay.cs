using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Makes the result panel linger on the ending: its picture and title, and how many of the level's
/// endings the player has found, so that they know there is more to find.
/// </summary>
public sealed class ResultEndingDisplay : Component
{
    [Inject(Optional = true)] public LevelManager? _lm;

    public GameSceneManager? Manager;

    /// <summary>The game scene controller from the scene's container, when <see cref="Manager"/> names none.</summary>
    [Inject(Optional = true)] public GameSceneManager? _gsm;
    public Image? WinPicture;
    public Text? WinTitle;
    public Text? WinCount;
    public Image? DiePicture;
    public Text? DieTitle;
    public Text? DieCount;

    /// <summary>The win card's next-level button: shown only when there is a next level to go to.</summary>
    public GameObject? NextButton;

    /// <summary>"Endings found: * / #" in the seven languages.</summary>
    public MultiLanguageText? CountText;

    /// <summary>The cards' layouts: each fits its card to the rows that show.</summary>
    public ResultCardLayout? WinLayout;
    public ResultCardLayout? DieLayout;

    /// <summary>The star, the confetti and the all-endings banner.</summary>
    public ResultCelebration? Celebration;

    private EndingCatalog? _catalog;
    private GameSceneManager? _subscribed;

    protected override void Awake()
    {
        _catalog = World.Service<ResourceStore>()?.Load<EndingCatalog>(EndingCatalog.Path);
        _subscribed = Manager ?? _gsm;
        if (_subscribed != null) _subscribed.ResultShown += Show;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.ResultShown -= Show;
    }

    public void Show(int ending, bool win)
    {
        var info = _catalog?.Find(ending);
        var picture = win ? WinPicture : DiePicture;
        var title = win ? WinTitle : DieTitle;
        var count = win ? WinCount : DieCount;
        if (info != null)
        {
            if (picture != null && info.Picture != null) picture.Sprite = info.Picture;
            if (title != null) title.Value = info.Title.Text;
        }
        if (win && NextButton.IsAlive())
        {
            var next = (_lm?.nowlevel ?? 0) + 1;
            NextButton!.SetActive(_lm?.IsBuilt(next) ?? false);
        }
        var (found, total) = _catalog?.Progress(info?.Level ?? _lm?.nowlevel ?? 0) ?? (0, 0);
        if (count != null)
            count.Value = total == 0 ? "" : (CountText?.Text ?? "* / #").Replace("*", found.ToString()).Replace("#", total.ToString());
        var layout = win ? WinLayout : DieLayout;
        layout?.Layout();
        // the level's last ending, found just now (not a replay of an ending found before)
        LastEndingFound = total > 0 && found == total && (_subscribed?.NewEnding ?? false);
        if (Celebration != null && layout != null) Celebration.Play(win, LastEndingFound, layout.GameObject);
    }

    /// <summary>Whether the result shown now completed the level's endings.</summary>
    public bool LastEndingFound { get; private set; }
}
