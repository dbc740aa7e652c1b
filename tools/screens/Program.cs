using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Promo;
using TwistEndings.Game.ServerClient;
using TwistEndings.Tools.GameServer;
using TwistEndings.Tools.Screens;
using TwistEndings.Runtime.Desktop.Hosting;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;

// Takes a screenshot of every screen of the game in a real window, for reviews:
//   xvfb-run -a dotnet run --project tools/screens -- OUT_DIR [language] [WIDTHxHEIGHT] [--channel NAME]
// (--channel GuangGao: the real-name verification's panels instead of the whole tour)
// (--only PREFIX: only the steps whose names start with it, for one level's screens: --only l23)
// (the window is 540 x 960 unless given; 360x640 shows the smallest window a player can have)
// It drives the game through its own components (as the buttons would) and saves one PNG per screen.
if (!TakeOption(ref args, "--channel", "a channel name, e.g. GuangGao", out var channel)
    || !TakeOption(ref args, "--only", "the start of the step names, e.g. l23", out var only))
    return 2;
var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "screens");
var language = (args.Length > 1 ? GameLanguageManager.ParseSetting(args[1]) : null) ?? GameLanguageManager.SupportedLanguage.English;
var size = (Width: 540, Height: 960);
if (args.Length > 2)
{
    var parts = args[2].Split('x');
    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 1 || h < 1)
    {
        Console.Error.WriteLine($"The window size is WIDTHxHEIGHT, e.g. 360x640, not '{args[2]}'");
        return 2;
    }
    size = (w, h);
}
Directory.CreateDirectory(outDir);
var dataDir = Path.Combine(Path.GetTempPath(), "twist-screens-" + Guid.NewGuid().ToString("N"));
Log.AddSink(new ConsoleLogSink());
// The local game server on free loopback ports, so the promotion rows show their pictures.
using var server = new GameServer(new GameServerOptions { Port = 0, HttpPort = 0 }).Start();
using var verification = new VerificationHttpServer(new GameServerOptions().DataDir, 0, _ => { }).Start();
using var app = new GameApp(new GameAppOptions { DataDir = dataDir });
app.Boot(new TwistGameBoot(new GameBootOptions
{
    Language = language,
    DebugKeys = false,
    Server = ServerSettings.Default with { Port = server.Port },
    ServerPing = new LoopbackPing(),
    Channel = channel,
    Verification = TwistEndings.Game.Verify.VerificationSettings.Default with { Url = verification.Url },
    Promo = new PromoSettings
    {
        BannerUrl = server.Http.PictureUrl("mvzn-banner.png"),
        IconUrl = server.Http.PictureUrl("mvzn-icon.png"),
        StoreUrl = server.Http.StoreUrl("MVZN"),
    },
}));
using var game = new DesktopGame(app, new DesktopOptions { ExplicitSize = size, VSync = false, MuteOnFocusLoss = false });
app.World.AddSystem(new Tour(app, game, outDir, language, verification: string.Equals(channel, "GuangGao", StringComparison.OrdinalIgnoreCase), only: only));
game.Run();
Console.WriteLine($"Screens saved in {outDir}");
return 0;

/// <summary>Takes "NAME VALUE" out of the arguments; false (said on stderr) when the value is missing.</summary>
static bool TakeOption(ref string[] args, string name, string what, out string? value)
{
    value = null;
    var at = Array.IndexOf(args, name);
    if (at < 0) return true;
    if (at + 1 >= args.Length)
    {
        Console.Error.WriteLine($"{name} needs {what}");
        return false;
    }
    value = args[at + 1];
    args = args.Where((_, i) => i != at && i != at + 1).ToArray();
    return true;
}

/// <summary>The server is on this machine: no ICMP needed to know it is reachable.</summary>
internal sealed class LoopbackPing : IServerPing
{
    public void Start(string host, int timeoutMs, Action<long> done) => Task.Run(() => done(0));
}
