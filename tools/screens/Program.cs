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
//   xvfb-run -a dotnet run --project tools/screens -- OUT_DIR [language]
// It drives the game through its own components (as the buttons would) and saves one PNG per screen.
var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "screens");
var language = args.Length > 1 ? GameLanguageManager.ParseSetting(args[1]) : GameLanguageManager.SupportedLanguage.English;
Directory.CreateDirectory(outDir);
var dataDir = Path.Combine(Path.GetTempPath(), "twist-screens-" + Guid.NewGuid().ToString("N"));
Log.AddSink(new ConsoleLogSink());
// The local game server on free loopback ports, so the promotion rows show their pictures.
using var server = new GameServer(new GameServerOptions { Port = 0, HttpPort = 0 }).Start();
using var app = new GameApp(new GameAppOptions { DataDir = dataDir });
app.Boot(new TwistGameBoot(new GameBootOptions
{
    Language = language,
    DebugKeys = false,
    Server = ServerSettings.Default with { Port = server.Port },
    ServerPing = new LoopbackPing(),
    Promo = new PromoSettings
    {
        BannerUrl = server.Http.PictureUrl("mvzn-banner.png"),
        IconUrl = server.Http.PictureUrl("mvzn-icon.png"),
        StoreUrl = server.Http.StoreUrl("MVZN"),
    },
}));
using var game = new DesktopGame(app, new DesktopOptions { ExplicitSize = (540, 960), VSync = false, MuteOnFocusLoss = false });
app.World.AddSystem(new Tour(app, game, outDir));
game.Run();
Console.WriteLine($"Screens saved in {outDir}");

/// <summary>The server is on this machine: no ICMP needed to know it is reachable.</summary>
internal sealed class LoopbackPing : IServerPing
{
    public void Start(string host, int timeoutMs, Action<long> done) => Task.Run(() => done(0));
}
