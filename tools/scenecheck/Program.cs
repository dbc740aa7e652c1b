using System.Reflection;
using TwistEndings.Game.Checks;
using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.SceneData;

// Checks every scene and data-asset file of the content folder; the game's own scene types and checks
// come from its assembly, which ships beside this tool. The text overflow rule lays texts out with the
// desktop renderer's fonts and line breaking, without a window.
var sceneAssemblies = new List<Assembly>();
try { sceneAssemblies.Add(Assembly.Load("TwistEndings.Game")); }
catch (FileNotFoundException) { }
SceneChecks.Register(new TextOverflowCheck(FontTextMeasurer.ForContent));

return SceneCheckCommand.Run(args, Console.Out, Console.Error, sceneAssemblies);
