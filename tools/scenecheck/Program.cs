using System.Reflection;
using TwistEndings.Game.Rules;
using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.SceneData;

// Checks (or, with --format, lays out) every scene, data and text file of the content folder; the game's
// own scene types, text tables and checks come from its assembly, which ships beside this tool. The text
// overflow rule lays texts out with the desktop renderer's fonts and line breaking, without a window.
TwistEndings.Game.Boot.TwistGameBoot.RegisterSceneTypes();
SceneChecks.Register(new TextOverflowRule(FontTextMeasurer.ForContent));
return SceneCheckCommand.Run(args, Console.Out, Console.Error, new List<Assembly> { typeof(TwistEndings.Game.Boot.TwistGameBoot).Assembly });
