/*
 * Drives the booted game through VerifyGame: tap login, fill in the dialog, then check the panel,
 * the channel login, the stored preferences and what the server received. Tests that need an
 * answer start a VerificationHttpServer and pass its address to the game; the others run against a
 * closed port. Game time moves by AdvanceSeconds and Step, while Until also pauses in real time so
 * that network answers can arrive. Tests that restart the game share a data folder, and each host
 * must be disposed before the next one opens it.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using TwistEndings.Game.Verify;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;
using TwistEndings.Tools.GameServer;

namespace TwistEndings.Game.Tests.Verify;

/// <summary>
/// The login button and the verification dialog in the real game, against the local stand-in service
/// on loopback, on a virtual local clock.
/// </summary>
public class VerificationFlowTests
{
    // the made-up people of tools/gameserver/data/verify-people.json
    private const string AdultName = "王小明";
    /// <summary>
    /// Born on 1 January 1990. The weighted sum of the first 17 digits is 106, 106 mod 11 is 7, and
    /// 12 - 7 gives the check character 5, so the number passes the local check and reaches the
    /// service.
    /// </summary>
    private const string AdultNumber = "110101199001010015";
    private const string MinorName = "李小红";
    /// <summary>
    /// Born on 1 January 2015, so seven years old on the dates used here and bound by the play
    /// hours.
    /// </summary>
    private const string MinorNumber = "11010120150101002X";

    /// <summary>
    /// A working day outside the play hours, when a minor would be turned away; a player who gets
    /// in at this time was not judged by those rules.
    /// </summary>
    private static readonly DateTime Thursday10 = new(2022, 10, 13, 10, 0, 0);
    /// <summary>
    /// Midnight of a play day; the tests add the hour they need.
    /// </summary>
    private static readonly DateTime Friday = new(2022, 10, 14, 0, 0, 0);

    /// <summary>
    /// Port 0 leaves the choice of a free port to the system, so the tests take the address from
    /// server.Url. The people the server knows come from the data folder beside the test binaries.
    /// </summary>
    private static VerificationHttpServer Server() =>
        new VerificationHttpServer(Path.Combine(AppContext.BaseDirectory, "gameserver-data"), 0, _ => { }).Start();

    [Fact]
    public void A_channel_without_verification_logs_in_on_the_first_tap()
    {
        using var game = new VerifyGame(Thursday10, channel: "Other");
        Assert.NotNull(VerifiegMgr.Incetence); // the dialog exists on every channel, hidden
        game.TapLogin();
        game.Host.AdvanceSeconds(0.3); // the channel SDK answers the login
        Assert.Null(game.Panel);
        Assert.False(game.Dialog.isInit);
        Assert.True(game.Sdk.isLogin);
        // The agreement is stored on this channel too, although no dialog was shown.
        Assert.Equal(1, game.Host.App.Preferences.GetInt(VerifiegMgr.AgreedKey));
        Assert.True(game.Shown(VerifyGame.LoginButton));
        // The button outlives the login by about a second: it is still up after 0.3 seconds and
        // gone after 1.35.
        game.Host.AdvanceSeconds(1.05);
        Assert.False(game.Shown(VerifyGame.LoginButton));
    }

    [Fact]
    public void Empty_and_invalid_inputs_are_refused_locally_with_a_strip_that_fades_in_two_seconds()
    {
        using var server = Server();
        using var game = new VerifyGame(Thursday10, url: server.Url);
        Assert.Null(game.Panel); // nothing before the login tap
        game.TapLogin();
        Assert.Equal("Verified_Input", game.Panel);
        Assert.False(game.Sdk.isLogin);

        // The number is valid here, so the missing name alone must cause the refusal.
        game.Submit("", AdultNumber);
        Assert.True(game.Shown(VerifyGame.Strip));
        Assert.Equal(VerifiegMgr.EmptyInputMessage, game.StripText);
        var fade = game.Host.Get(VerifyGame.Strip).GetComponent<CanvasGroup>()!;
        game.Host.AdvanceSeconds(1);
        // Halfway through the two seconds the strip should be about half transparent; the range
        // leaves room for frame steps. It is still shown at 1.9 seconds and gone at 2.05.
        Assert.InRange(fade.Alpha, 0.4f, 0.6f);
        game.Host.AdvanceSeconds(0.9);
        Assert.True(game.Shown(VerifyGame.Strip));
        game.Host.AdvanceSeconds(0.15);
        Assert.False(game.Shown(VerifyGame.Strip));

        // Three different faults: too short, a wrong check character, and the right length of 18
        // reached only with a leading space.
        foreach (var bad in new[] { "12345", IdNumbers.WrongCheck(AdultNumber), " " + AdultNumber[..17] })
        {
            game.Submit(AdultName, bad);
            Assert.Equal(VerifiegMgr.InvalidNumberMessage, game.StripText);
        }
        // Frames run on before the server is checked, so a request sent a little after the tap
        // would be noticed as well.
        game.Host.AdvanceSeconds(0.5);
        Assert.Empty(server.Bodies);
        Assert.True(game.CommitUsable);
        Assert.Equal("Verified_Input", game.Panel);
    }

    [Fact]
    public void A_made_up_adult_passes_and_plays_on_every_later_start_and_the_log_holds_no_personal_data()
    {
        using var server = Server();
        var dataDir = Path.Combine(Path.GetTempPath(), "twist-verify-" + Guid.NewGuid().ToString("N"));
        var log = new MemoryLogSink();
        // Added outside both game runs, so the personal data check at the end covers the first
        // verification and the restart.
        Log.AddSink(log);
        try
        {
            using (var game = new VerifyGame(Thursday10, url: server.Url, dataDir: dataDir))
            {
                game.TapLogin();
                game.Host.Tap(VerifyGame.InputPanel + "/Card/Privacy");
                game.Host.Step();
                Assert.True(game.Shown(VerifyGame.Canvas + "/YinSiXieYiGuide"));
                game.Host.Tap(VerifyGame.Canvas + "/YinSiXieYiGuide/Card/Close");
                game.Host.Step();
                Assert.False(game.Shown(VerifyGame.Canvas + "/YinSiXieYiGuide"));

                game.Submit(AdultName, AdultNumber);
                Assert.False(game.CommitUsable); // while the request is out
                game.Until(() => game.Panel == "Verified_Success", "the success panel");
                // Reads the button's own flag, because the input panel is no longer the one on
                // show.
                Assert.True(game.Host.Get(VerifyGame.Commit).GetComponent<Button>()!.Interactable);
                var prefs = game.Host.App.Preferences;
                Assert.Equal(1, prefs.GetInt(VerifiegMgr.FinishedKey));
                Assert.Equal(AdultName, prefs.GetString(VerifiegMgr.NameKey));
                Assert.Equal(AdultNumber, prefs.GetString(VerifiegMgr.NumberKey));
                // Passing the check does not log the player in yet; that waits for the tap on
                // Play.
                Assert.False(game.Sdk.isLogin);

                game.Host.Tap(VerifyGame.SuccessPanel + "/Card/Play");
                game.Host.Step();
                Assert.Null(game.Panel);
                Assert.True(game.Sdk.isLogin);
                game.Host.AdvanceSeconds(1.05);
                Assert.False(game.Shown(VerifyGame.LoginButton));
            }

            // Single also fails if the commit sent more than one request.
            var body = server.Bodies.Single();
            // Anchored at both ends, so an extra field, a missing one or another field order fails
            // the test.
            Assert.Matches(new Regex("^\\{\"appKey\":\"0123456789abcdef0123456789abcdef\",\"userId\":\"\",\"ai\":\"[0-9]{32}\"," +
                                     "\"idNum\":\"" + AdultNumber + "\",\"name\":\"" + AdultName + "\"\\}$"), body);

            // a restart on the same data: an adult is let in on the first tap, whatever the hour
            using (var again = new VerifyGame(Thursday10, url: server.Url, dataDir: dataDir))
            {
                again.TapLogin();
                Assert.Null(again.Panel);
                Assert.True(again.Sdk.isLogin);
            }
            // Still the one request of the first run: the restart relied on the stored result.
            Assert.Single(server.Bodies);
            Assert.Contains(log.Lines, l => l.Contains("认证成功"));
            // The first 14 characters are the region and the birth date, so a number logged with
            // only its last four characters masked would be caught too.
            Assert.DoesNotContain(log.Lines, l => l.Contains(AdultName) || l.Contains(AdultNumber) || l.Contains(AdultNumber[..14]));
        }
        finally
        {
            Log.RemoveSink(log);
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void An_unknown_person_sees_the_error_panel_can_go_back_and_every_request_has_a_new_ai()
    {
        using var server = Server();
        using var game = new VerifyGame(Thursday10, url: server.Url);
        game.TapLogin();
        // Correctly formed, so it passes the local check and it is the service that rejects it.
        var stranger = IdNumbers.Of(1985, 6, 1, "777");
        game.Submit("张三", stranger);
        game.Until(() => game.Panel == "Verified_Error", "the error panel");
        Assert.True(game.Host.Logs.Contains("认证失败"));
        Assert.Equal(0, game.Host.App.Preferences.GetInt(VerifiegMgr.FinishedKey));

        game.Host.Tap(VerifyGame.ErrorPanel + "/Card/Back");
        game.Host.Step();
        Assert.Equal("Verified_Input", game.Panel);
        game.Submit("张三", stranger);
        // Counting two bodies ties the error panel to the second request before the two are
        // compared.
        game.Until(() => server.Bodies.Count == 2 && game.Panel == "Verified_Error", "the second answer");

        var ais = server.Bodies.Select(b => JsonDocument.Parse(b).RootElement.GetProperty("ai").GetString()!).ToArray();
        Assert.All(ais, ai => Assert.Matches("^[0-9]{32}$", ai));
        Assert.NotEqual(ais[0], ais[1]);
        Assert.False(game.Sdk.isLogin);
    }

    [Theory]
    [InlineData(VerificationFault.ErrorStatus)]
    [InlineData(VerificationFault.Garbage)]
    [InlineData(VerificationFault.Silence)]
    public void A_service_that_fails_leaves_the_player_able_to_try_again(VerificationFault fault)
    {
        using var server = Server();
        // Set before the commit, so the first request already meets the fault. With Silence only
        // the game's own limit of 5 seconds ends the wait, inside the 10 seconds that Until
        // allows.
        server.Fault = fault;
        using var game = new VerifyGame(Thursday10, url: server.Url);
        game.TapLogin();
        game.Submit(AdultName, AdultNumber);
        Assert.False(game.CommitUsable);
        game.Until(() => game.CommitUsable, "the commit button is usable again");
        Assert.Equal("Verified_Input", game.Panel);
        Assert.True(game.Shown(VerifyGame.Strip));
        Assert.Equal(VerifiegMgr.UnreachableMessage, game.StripText);
        Assert.Contains(game.Host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("verification request failed"));
        Assert.Equal(0, game.Host.App.Preferences.GetInt(VerifiegMgr.FinishedKey));

        // the service recovers: the same commit goes through
        server.Fault = VerificationFault.None;
        // Tapped without typing again, so the name and number must have survived the failure.
        game.Host.Tap(VerifyGame.Commit);
        game.Until(() => game.Panel == "Verified_Success", "the success panel after a retry");
    }

    [Fact]
    public void Without_a_service_the_request_fails_within_its_time_limit()
    {
        // With no url given, VerifyGame falls back to its closed port. Its 5-second limit has to
        // end the request before Until gives up after 10 seconds.
        using var game = new VerifyGame(Thursday10); // a closed port
        game.TapLogin();
        game.Submit(AdultName, AdultNumber);
        game.Until(() => game.CommitUsable, "the commit button is usable again");
        Assert.Equal(VerifiegMgr.UnreachableMessage, game.StripText);
    }

    [Fact]
    public void A_minor_verified_in_the_play_hours_goes_in_and_is_covered_within_a_minute_after_22()
    {
        using var server = Server();
        using var game = new VerifyGame(Friday.AddHours(21).AddMinutes(58).AddSeconds(30), url: server.Url);
        game.TapLogin();
        game.Submit(MinorName, MinorNumber);
        // A minor goes straight in from the answer, without the success panel and its Play button
        // that an adult gets.
        game.Until(() => game.Sdk.isLogin, "the minor is let in");
        Assert.Null(game.Panel);
        Assert.True(game.Dialog.WatchRunning);

        game.Host.AdvanceSeconds(89); // 21:59:59
        Assert.Null(game.Panel);
        // The start at 21:58:30 plus 89 and 61 seconds gives 22:01:00, which allows the watch a
        // full minute after closing time to notice. It stops once the panel is up.
        game.Host.AdvanceSeconds(61); // 22:01:00
        Assert.Equal("Verified_TimeOut", game.Panel);
        Assert.False(game.Dialog.WatchRunning);
    }

    [Fact]
    public void A_minor_verified_outside_the_play_hours_sees_the_time_out_panel()
    {
        using var server = Server();
        using var game = new VerifyGame(Friday.AddHours(19).AddMinutes(59), url: server.Url);
        game.TapLogin();
        game.Submit(MinorName, MinorNumber);
        // Any change ends the wait, even to no panel at all; the next line then tells the outcomes
        // apart.
        game.Until(() => game.Panel != "Verified_Input", "the answer");
        Assert.Equal("Verified_TimeOut", game.Panel);
        game.Host.Tap(VerifyGame.TimeOutPanel + "/Quit");
        game.Host.Step();
        Assert.True(game.Host.App.QuitRequested);
    }

    /// <summary>
    /// The rows pair each edge of the play hours with the day rules, and the last two show that an
    /// 18th birthday lifts both from that day on.
    /// </summary>
    public static TheoryData<string, string, string?> LaterStarts => new()
    {
        // local time of the start, stored number, panel after the login tap (null: plays)
        { "2022-10-14 19:59", MinorNumber, "Verified_TimeOut" },
        { "2022-10-14 20:00", MinorNumber, null },
        { "2022-10-14 21:59", MinorNumber, null },
        { "2022-10-14 22:00", MinorNumber, "Verified_TimeOut" },
        { "2022-10-13 20:30", MinorNumber, "Verified_TimeOut" }, // a Thursday
        { "2022-10-08 20:30", MinorNumber, "Verified_TimeOut" }, // a make-up working Saturday
        { "2022-10-03 20:30", MinorNumber, null }, // a holiday Monday
        { "2022-10-13 10:00", IdNumbers.Of(2004, 10, 13), null }, // 18 today
        { "2022-10-13 10:00", IdNumbers.Of(2004, 10, 14), "Verified_TimeOut" }, // 18 tomorrow
    };

    [Theory]
    [MemberData(nameof(LaterStarts))]
    public void A_verified_player_s_later_start_follows_the_play_time_rules(string localTime, string number, string? panel)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "twist-verify-" + Guid.NewGuid().ToString("N"));
        try
        {
            // the first run verified this player; this is a later start on the same data folder
            using (var first = new HeadlessHost(dataDir: dataDir))
            {
                first.App.Preferences.SetInt(VerifiegMgr.FinishedKey, 1);
                first.App.Preferences.SetString(VerifiegMgr.NumberKey, number);
            }
            // No url is given, so a later start has to work from the stored number with the
            // service out of reach.
            using var game = new VerifyGame(DateTime.Parse(localTime), dataDir: dataDir);
            game.TapLogin();
            Assert.Equal(panel, game.Panel);
            Assert.True(game.Sdk.isLogin); // the channel login runs; the time-out panel covers the game
            // The watch runs only for a minor who got in; the player who turns 18 today also has
            // no panel but needs no watch.
            Assert.Equal(panel == null && number == MinorNumber, game.Dialog.WatchRunning);
        }
        finally { Directory.Delete(dataDir, recursive: true); }
    }
}
