using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Tools.Screens;
using TwistEndings.Runtime.Desktop.Hosting;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;

// Takes a screenshot of every screen of the game in a real window, for reviews:
//   xvfb-run -a dotnet run --project tools/screens -- OUT_DIR [language]
// It drives the game through its own components (as the buttons would) and saves one PNG per screen.
var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "screens");
var language = (args.Length > 1 ? GameLanguageManager.ParseSetting(args[1]) : null) ?? GameLanguageManager.SupportedLanguage.English;
Directory.CreateDirectory(outDir);
var dataDir = Path.Combine(Path.GetTempPath(), "twist-screens-" + Guid.NewGuid().ToString("N"));
Log.AddSink(new ConsoleLogSink());
using var app = new GameApp(new GameAppOptions { DataDir = dataDir });
app.Boot(new TwistGameBoot(new GameBootOptions { Language = language, DebugKeys = false }));
using var game = new DesktopGame(app, new DesktopOptions { ExplicitSize = (540, 960), VSync = false, MuteOnFocusLoss = false });
app.World.AddSystem(new Tour(app, game, outDir, language));
game.Run();
Console.WriteLine($"Screens saved in {outDir}");
