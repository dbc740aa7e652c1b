using TwistEndings.Game.Flow;
using TwistEndings.Game.Puzzle;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 16, Weak Fuse: the living room, a switch on, the lines, the warm fuse and its static, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private const string LivingRoom16 = "Content/LivingRoom/";

    private void Level16Steps()
    {
        Step("l16-01-room", 3.5, () => { Language(_language); OpenLevel16(); });
        Step("l16-02-lamp-on", 0.6, () => TapInTurn16("LampSwitch"));
        Step("l16-03-book-line", 0.8, () => TapInTurn16("Book"));
        Step("l16-04-fuse-warm", 2.0, () => _app.World.Timers.After(1.2, () => TapInTurn16("TvSwitch")));
        Step("l16-05-static", 0.5, () => TapInTurn16("Tv"));
        Step("l16-06-tea-first", 1.6, () => _app.World.Timers.After(1.0, () => TapInTurn16("Grandpa")));
        Step("l16-07-blackout", 3.0, () => _app.World.Timers.After(1.6, () => TapInTurn16("KettleSwitch")));
        Step("l16-08-max-two", 1.2, () => { });
        Step("l16-09-fail-card", 2.6, () => { });
        Step("l16-10-tea-and", 4.4, () =>
        {
            OpenLevel16();
            _app.World.Timers.After(2.8, () => TapInTurn16("KettleSwitch", "Grandpa"));
        });
        Step("l16-11-cinema", 4.4, () =>
        {
            _app.World.Timers.After(1.6, () => TapInTurn16("TvSwitch", "Grandpa"));
        });
        Step("l16-12-win-card", 2.6, () => { });
        Step("l16-13-story", 6.4, () =>
        {
            OpenLevel16();
            _app.World.Timers.After(2.8, () => TapInTurn16("KettleSwitch", "LampSwitch", "Grandpa"));
        });
        Step("l16-14-remote", 1.8, () => { });
        Step("l16-15-win-card", 2.0, () => { });
    }

    /// <summary>
    /// Taps the objects of the room one after another, each once the level is free: a tap while a run holds
    /// the queue (a line still on screen, timed by the wall clock) would be dropped, and the tour would go
    /// on from another state.
    /// </summary>
    private void TapInTurn16(params string[] names)
    {
        if (names.Length == 0) return;
        if (_app.World.RootContainer.Resolve<TwistEndings.Game.Core.CommandHandler>().IsBusy)
        {
            _app.World.Timers.After(0.1, () => TapInTurn16(names));
            return;
        }
        Tap(LivingRoom16 + names[0]);
        _app.World.Timers.After(0.6, () => TapInTurn16(names[1..]));
    }

    /// <summary>Opens level 16 afresh.</summary>
    private void OpenLevel16()
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.lm!.LoadLevel(16);
    }
}
