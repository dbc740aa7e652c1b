using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Game.Core;

/// <summary>Puts the current language's version of its text into the object's label each time it is enabled.</summary>
public sealed class MultiLanguageTextController : Component
{
    public MultiLanguageText? Text;

    protected override void OnEnable() => SetText(Text);

    public void SetText(MultiLanguageText? text)
    {
        if (text == null) return;
        var label = GameObject.GetComponent<Text>();
        if (label != null) label.Value = text.Text;
    }
}

/// <summary>Shows only the object made for the current language, each time it is enabled.</summary>
public sealed class MultiLanguageObjectController : Component
{
    public GameObject? Chinese;
    public GameObject? English;
    public GameObject? Japanese;
    public GameObject? Korean;
    public GameObject? Russian;
    public GameObject? Spanish;
    public GameObject? French;

    protected override void OnEnable()
    {
        GameObject?[] all = { Chinese, English, Japanese, Korean, Russian, Spanish, French };
        foreach (var o in all)
            if (o.IsAlive()) o!.SetActive(false);
        var current = (int)CurrentLanguage;
        if (current >= 0 && current < all.Length && all[current].IsAlive()) all[current]!.SetActive(true);
    }
}

/// <summary>
/// A language button: switches the language and re-activates both canvases so every text follows. The
/// button of the current language shows its <see cref="currentMark"/> (a darker pill with a tick).
/// </summary>
public sealed class ChangeGameLanguage : Component
{
    public SupportedLanguage supportedLanguage;

    /// <summary>Shown while this button's language is the current one; optional.</summary>
    public GameObject? currentMark;

    protected override void OnEnable() => ShowWhetherCurrent();

    /// <summary>Shows or hides <see cref="currentMark"/>; the canvases' re-activation after a switch calls it on every button.</summary>
    public void ShowWhetherCurrent()
    {
        if (currentMark.IsAlive()) currentMark!.SetActive(CurrentLanguage == supportedLanguage);
    }

    public void ChangeGameLanguageOnClicked()
    {
        var sceneCanvas = World.FindIncludingInactive("SceneCanvas");
        var uiCanvas = World.FindIncludingInactive("UICanvas");
        CurrentLanguage = supportedLanguage;
        sceneCanvas?.SetActive(false);
        uiCanvas?.SetActive(false);
        sceneCanvas?.SetActive(true);
        uiCanvas?.SetActive(true);
    }
}
