using System.Reflection;
using TwistEndings.Runtime.SceneData;

// Checks (or, with --format, lays out) every scene, data and text file of the content folder; the game's
// own scene types, text tables and checks come from its assembly, which ships beside this tool.
TwistEndings.Game.Boot.TwistGameBoot.RegisterSceneTypes();
return SceneCheckCommand.Run(args, Console.Out, Console.Error, new List<Assembly> { typeof(TwistEndings.Game.Boot.TwistGameBoot).Assembly });
