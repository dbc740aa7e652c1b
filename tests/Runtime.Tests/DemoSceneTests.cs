/*
 * Runs the demo scene through a headless host and checks what a player would notice: the click
 * counter, the layout, the moving pictures and the back key. The constructor boots the scene and
 * Dispose shuts the host down, and since xUnit builds a new instance per test, clicks or a quit
 * request in one test cannot reach another. The tests drive frames by stepping, tapping or
 * advancing time, then read results back from objects looked up by path.
 */
using TwistEndings.Tools.RendererDemo;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests;

public class DemoSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public DemoSceneTests() => _host.Boot(new DemoBoot { Language = "zh-CN", Channel = "Vivo" });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_button_counts_clicks_and_plays_the_click_when_the_sound_ships()
    {
        _host.Step();
        // Taken before the taps, so the sound check below looks for growth rather than an absolute
        // number of voices.
        var voices = ((SilentAudioBackend)_host.App.Audio.Backend).Voices.Count;
        _host.Tap("UICanvas/PlayButton");
        _host.Tap("UICanvas/PlayButton");
        Assert.Equal("Clicks: 2", _host.Get("UICanvas/ClickCount").GetComponent<Text>()!.Value);
        Assert.True(_host.Logs.Contains("Demo: button clicked (2)"));
        if (_host.App.Resources.Exists<AudioClip>(DemoScene.ClickSound))
            Assert.True(((SilentAudioBackend)_host.App.Audio.Backend).Voices.Count > voices);
    }

    [Fact]
    public void Nothing_overlaps_on_the_interface_and_everything_fits_the_screen()
    {
        _host.Step();
        var ui = _host.Get("UICanvas");
        var rects = new List<(string Name, Rect Rect)>();
        foreach (var name in new[] { "Title", "Subtitle", "LanguagePanel", "Pictures", "ProgressTrack", "TimerBack", "RichLabel", "Hint", "PlayButton", "ClickCount", "Controls", "RunInfo" })
        {
            var t = ui.Transform.GameObject.Find(name)!.Transform;
            var r = t.LocalRect;
            // A local rectangle is in its element's own space; transforming both corners puts
            // elements with different parents in one space, where they can be compared.
            var min = t.TransformPoint(r.Min);
            var max = t.TransformPoint(r.Max);
            rects.Add((name, Rect.FromMinMax(min, max)));
        }
        // The bounds describe a 640 by 1136 area centred on the origin.
        foreach (var (name, r) in rects)
            Assert.True(r.X >= -320 && r.XMax <= 320 && r.Y >= -568 && r.YMax <= 568, $"{name} leaves the screen: {r}");
        // Starting at i + 1 tests each pair once and never an element against itself: 12 names
        // give 66 pairs.
        for (var i = 0; i < rects.Count; i++)
        for (var j = i + 1; j < rects.Count; j++)
            Assert.False(rects[i].Rect.Overlaps(rects[j].Rect), $"{rects[i].Name} overlaps {rects[j].Name}");
    }

    [Fact]
    public void The_animations_run_and_the_back_key_quits()
    {
        var star = _host.Get("UICanvas/Pictures/glowing-star").Transform;
        var fill = _host.Get("UICanvas/ProgressTrack/Fill").GetComponent<Image>()!;
        _host.AdvanceSeconds(0.5);
        // Both values are sampled with the animations already under way, then compared a quarter
        // of a second later.
        var (rotation, amount) = (star.Rotation, fill.FillAmount);
        _host.AdvanceSeconds(0.25);
        Assert.NotEqual(rotation, star.Rotation);
        Assert.NotEqual(amount, fill.FillAmount);
        Assert.Contains("zh-CN", _host.Get("UICanvas/RunInfo").GetComponent<Text>()!.Value);

        Assert.False(_host.App.QuitRequested);
        _host.PressKey(Key.Escape);
        Assert.True(_host.App.QuitRequested);
    }
}
