/*
 * Boots the whole game on one channel, clicks the login button as a player would, and checks the
 * verification dialog both by its state and by its rendered pixels. Input goes through the app's
 * pointer and text input, and a frame is stepped after each change so that the game can react
 * before anything is read. Pictures taken before and after the click are compared to see the
 * dimming.
 */
using System.Numerics;
using TwistEndings.Game.Ads;
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Verify;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.UI;
using XColor = Microsoft.Xna.Framework.Color;

namespace TwistEndings.Desktop.Tests;

/// <summary>The real game on the GuangGao channel, drawn by the desktop renderer: the login opens the verification dialog.</summary>
[Collection(DesktopCollection.Name)]
public sealed class VerificationScreenTests : IDisposable
{
    private readonly DesktopFixture _f;
    private readonly BootedGame _game;
    private readonly GameApp _app;

    public VerificationScreenTests(DesktopFixture fixture)
    {
        _f = fixture;
        _game = new BootedGame(fixture, new GameBootOptions
        {
            Language = GameLanguageManager.SupportedLanguage.English, // the game language is process-wide: other drawing tests expect English
            DebugKeys = false,
            Offline = true,
            Channel = "GuangGao",
            Ads = AdSettings.Default,
            Verification = VerificationSettings.Default with { Url = "http://127.0.0.1:1" + VerificationSettings.EndpointPath },
        });
        _app = _game.App;
        // Game code that asks for a text's width gets it from the same fonts the renderer draws
        // with.
        _app.World.SetService<ITextWidthMeasurer>(new FontWidthMeasurer(_f.Renderer.Fonts));
        _app.Step(1f / 60f);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Goes from the rect's local centre to canvas space and then to the screen, so the object
    /// needs a canvas on itself or above it.
    /// </summary>
    private Vector2 ScreenCenter(GameObject obj)
    {
        var canvas = obj.GetComponentInParent<Canvas>()!;
        return canvas.CanvasToScreen(obj.Transform.TransformPoint(obj.Transform.LocalRect.Center));
    }

    /// <summary>
    /// Press and release each get a frame of their own; set within one frame, the press would be
    /// overwritten before the game saw it.
    /// </summary>
    private void Click(GameObject obj)
    {
        var at = ScreenCenter(obj);
        _app.Input.SetPointer(at, true);
        _app.Step(1f / 60f);
        _app.Input.SetPointer(at, false);
        _app.Step(1f / 60f);
    }

    [Fact]
    public void The_login_opens_the_dialog_and_a_name_composed_through_the_input_method_goes_in()
    {
        var login = _app.World.FindIncludingInactive("UICanvas/UIRoot/SelectPanel/LoginButton")!;
        // Taken before the click, as the reference for how bright the undimmed corner is.
        var before = _f.Render(_app.World);
        Click(login);
        var dialog = VerifiegMgr.Incetence!;
        Assert.True(dialog.Verified_Input!.ActiveInHierarchy);
        var shown = _f.Render(_app.World);
        // the dim layer darkens the selection screen around the card; the card is white
        var corner = new Vector2(20, 20);
        // A margin of 40 of the 255 red levels keeps a slight rendering difference from passing as
        // dimming.
        Assert.True(shown.AtScreen(corner.X, corner.Y).R < before.AtScreen(corner.X, corner.Y).R - 40, "the game is dimmed under the dialog");
        var card = ScreenCenter(dialog.Verified_Input.Find("Card")!);
        Assert.Equal(XColor.White, shown.AtScreen(card.X - 250, card.Y));

        var name = dialog.inputField_name!;
        Click(name.GameObject);
        Assert.True(name.IsFocused);
        // The 4 puts the caret after the last letter of "wang".
        _app.Input.SetComposition("wang", 4);
        _app.Step(1f / 60f);
        var composing = _f.Render(_app.World);
        var field = ScreenCenter(name.GameObject);
        // Counts the pixels that differ from the given colour in a 120 x 40 area at the field's
        // left; over 50 means letters are there, not just a few stray edge pixels.
        Assert.True(composing.CountNot(new XColor(0xF3, 0xED, 0xE4), field.X - 200, field.Y - 20, 120, 40) > 50, "the composing text is drawn");
        // The composition is cleared before the finished text arrives, and the name must then hold
        // just the three characters, with nothing left of "wang".
        _app.Input.SetComposition("", 0);
        _app.Input.AddText("王小明");
        _app.Step(1f / 60f);
        Assert.Equal("王小明", name.Text);
    }
}
