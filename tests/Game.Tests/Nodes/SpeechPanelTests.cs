/*
 * Shows a two-line dialogue built in code and reads the speech panel's texts and picture after
 * each tap. The world is opened on the game's content folder, since the owl sprite is loaded from
 * there, and no panel is placed by the test itself.
 */
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>The game's own speech panel, which the dialogue service places when the scene has none.</summary>
public class SpeechPanelTests : IDisposable
{
    private readonly NodeWorld _w = new(content: TestPaths.Content);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_dialogue_without_a_panel_in_the_scene_shows_on_the_games_speech_panel_and_a_tap_anywhere_turns_the_page()
    {
        var owl = _w.Host.App.Resources.Load<TwistEndings.Runtime.Sprite>("Sprites/Emoji/owl");
        var talk = new TalkInfo
        {
            Lines =
            {
                new TalkLine { Speaker = owl, SpeakerName = new MultiLanguageText { EN_Text = "Owl" }, Line = new MultiLanguageText { EN_Text = "Hoo?" } },
                new TalkLine { Line = new MultiLanguageText { EN_Text = "...hoo." } },
            },
        };
        var over = false;
        // Deferred, so "over" turns true when the callback is subscribed to, not when the talk is
        // requested.
        _w.Talk.ShowTalk(talk, Observable.Defer(() => { over = true; return Observable.Empty<Unit>(); }));
        _w.Step();

        var panel = _w.Host.Get("SpeechCanvas/SpeechPanel");
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("Owl", _w.Host.Get("SpeechCanvas/SpeechPanel/Box/SpeakerName").GetComponent<Text>()!.Value);
        Assert.Equal("Hoo?", _w.Host.Get("SpeechCanvas/SpeechPanel/Box/Line").GetComponent<Text>()!.Value);
        Assert.Same(owl, _w.Host.Get("SpeechCanvas/SpeechPanel/Box/SpeakerFrame/Speaker").GetComponent<Image>()!.Sprite);

        // The tap goes to a screen position instead of an object, which shows that the page turns
        // wherever the pointer lands.
        _w.Host.TapAt(new System.Numerics.Vector2(100, 1000)); // far from the box
        Assert.Equal("...hoo.", _w.Host.Get("SpeechCanvas/SpeechPanel/Box/Line").GetComponent<Text>()!.Value);
        // The second line has no Speaker, so the picture of the first must be hidden rather than
        // left standing.
        Assert.False(_w.Host.Get("SpeechCanvas/SpeechPanel/Box/SpeakerFrame/Speaker").ActiveSelf);
        Assert.False(over);
        // The last line is showing, so this tap closes the panel and starts the callback.
        _w.Host.TapAt(new System.Numerics.Vector2(100, 1000));

        Assert.True(over);
        Assert.False(panel.ActiveSelf);
    }
}
