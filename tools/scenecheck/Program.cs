using System.Reflection;
using TwistEndings.Runtime.SceneData;

// Checks every scene and data-asset file of the content folder; the game's own scene types and checks
// come from its assembly, which ships beside this tool.
var sceneAssemblies = new List<Assembly>();
try { sceneAssemblies.Add(Assembly.Load("TwistEndings.Game")); }
catch (FileNotFoundException) { }

return SceneCheckCommand.Run(args, Console.Out, Console.Error, sceneAssemblies);
