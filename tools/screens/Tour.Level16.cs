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
        Step("l16-02-lamp-on", 0.6, () => Tap(LivingRoom16 + "LampSwitch"));
        Step("l16-03-book-line", 0.8, () => Tap(LivingRoom16 + "Book"));
        Step("l16-04-fuse-warm", 2.0, () => _app.World.Timers.After(1.2, () => Tap(LivingRoom16 + "TvSwitch")));
        Step("l16-05-static", 0.5, () => Tap(LivingRoom16 + "Tv"));
        Step("l16-06-tea-first", 1.6, () => _app.World.Timers.After(1.0, () => Tap(LivingRoom16 + "Grandpa")));
        Step("l16-07-blackout", 3.0, () => _app.World.Timers.After(1.6, () => Tap(LivingRoom16 + "KettleSwitch")));
        Step("l16-08-max-two", 1.2, () => { });
        Step("l16-09-fail-card", 2.6, () => { });
        Step("l16-10-tea-and", 4.4, () =>
        {
            OpenLevel16();
            _app.World.Timers.After(2.8, () => Tap(LivingRoom16 + "KettleSwitch"));
            _app.World.Timers.After(3.8, () => Tap(LivingRoom16 + "Grandpa"));
        });
        // each tap once the one before has played out (the game takes no tap while a run is going)
        Step("l16-11-cinema", 4.4, () =>
        {
            _app.World.Timers.After(1.6, () => Tap(LivingRoom16 + "TvSwitch"));
            _app.World.Timers.After(2.6, () => Tap(LivingRoom16 + "Grandpa"));
        });
        Step("l16-12-win-card", 2.6, () => { });
        Step("l16-13-story", 6.4, () =>
        {
            OpenLevel16();
            _app.World.Timers.After(2.8, () => Tap(LivingRoom16 + "KettleSwitch"));
            _app.World.Timers.After(3.8, () => Tap(LivingRoom16 + "LampSwitch"));
            _app.World.Timers.After(4.8, () => Tap(LivingRoom16 + "Grandpa"));
        });
        Step("l16-14-remote", 1.8, () => { });
        Step("l16-15-win-card", 2.0, () => { });
    }

    /// <summary>Opens level 16 afresh.</summary>
    private void OpenLevel16()
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.lm!.LoadLevel(16);
    }
}
