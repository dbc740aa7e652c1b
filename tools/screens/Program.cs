using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Tools.Screens;
using TwistEndings.Runtime.Desktop.Hosting;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Logging;

// Takes a screenshot of every screen of the game in a real window, for reviews:
//   xvfb-run -a dotnet run --project tools/screens -- OUT_DIR [language] [WIDTHxHEIGHT]
// (the window is 540 x 960 unless given; 360x640 shows the smallest window a player can have)
// It drives the game through its own components (as the buttons would) and saves one PNG per screen.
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
using var app = new GameApp(new GameAppOptions { DataDir = dataDir });
app.Boot(new TwistGameBoot(new GameBootOptions { Language = language, DebugKeys = false }));
using var game = new DesktopGame(app, new DesktopOptions { ExplicitSize = size, VSync = false, MuteOnFocusLoss = false });
app.World.AddSystem(new Tour(app, game, outDir, language));
game.Run();
Console.WriteLine($"Screens saved in {outDir}");
return 0;
