/*
 * Runs a content folder through the same loading and building the game uses and gathers what goes
 * wrong as data instead of stopping at the first failure. CheckAll lists the files, then sends
 * each to the scene, asset or text table path; these share one store and one error list. Scene
 * files are built in a scratch world that lives for the whole run, and each scene is unloaded
 * before the next file. Text tables come last, because their unused keys can be known only after
 * the other files have loaded.
 */
using TwistEndings.Runtime.SceneData.Json;
using TwistEndings.Runtime.Time;

namespace TwistEndings.Runtime.SceneData;

/// <summary>The outcome of checking a content folder.</summary>
public sealed record SceneCheckReport(int FilesChecked, IReadOnlyList<SceneDataError> Errors)
{
    /// <summary>
    /// A folder with no matching files is also Ok, with FilesChecked at 0.
    /// </summary>
    public bool Ok => Errors.Count == 0;
}

/// <summary>
/// Loads every <c>*.scene.json</c> and <c>*.asset.json</c> under a content folder, builds every scene
/// file once (inactive, in a scratch world), runs the game's <see cref="ISceneRule"/>s, and returns all
/// errors of all files, each once.
/// </summary>
public static class SceneChecker
{
    /// <param name="wholeContent">
    /// The folder is a game's whole content (not a test's fixture of a few files): also report every file
    /// out of the canonical layout of <see cref="Formatting.SceneFormatter"/> and every text no file names.
    /// </param>
    public static SceneCheckReport CheckAll(string contentRoot, IEnumerable<ISceneRule>? checks = null, bool wholeContent = false)
    {
        var root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"No content folder at '{root}'");
        var store = new ResourceStore(root);
        SceneDataResources.Register(store);
        // A rule passed in that is already among the built-in ones runs once per file, not twice.
        var allChecks = SceneChecks.All.Concat(checks ?? Array.Empty<ISceneRule>()).Distinct().ToArray();
        // Relative paths with forward slashes make file names in errors, and the ordinal order,
        // the same on each platform. Text tables count towards FilesChecked too.
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => f.EndsWith(SceneDataResources.SceneExtension, StringComparison.Ordinal)
                        || f.EndsWith(SceneDataResources.AssetExtension, StringComparison.Ordinal)
                        || f.EndsWith(TextTables.Extension, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();

        var errors = new List<SceneDataError>();
        // Read before the scratch world is made, so that the finally block can put the caller's
        // world back.
        var previous = GameWorld.Current;
        var world = new GameWorld(new ManualTimeProvider());
        try
        {
            foreach (var file in files)
            {
                if (wholeContent) CheckLayout(root, file, errors);
                if (file.EndsWith(SceneDataResources.SceneExtension, StringComparison.Ordinal))
                    CheckScene(store, world, file, allChecks, errors);
                else if (file.EndsWith(SceneDataResources.AssetExtension, StringComparison.Ordinal))
                    CheckAsset(store, file, allChecks, errors);
            }
            // every other file is loaded now, so a key none of them named is one nothing shows
            foreach (var file in files.Where(f => f.EndsWith(TextTables.Extension, StringComparison.Ordinal)))
                CheckTextTable(store, file, wholeContent, errors);
        }
        finally
        {
            world.Dispose();
            GameWorld.RestoreCurrent(previous);
        }
        // A fault in a shared file can be met again through each file that loads it, hence
        // Distinct. The sort is stable: errors on one line keep the order they were found in.
        var unique = errors.Distinct().OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList();
        return new SceneCheckReport(files.Count, unique);
    }

    /// <summary>
    /// Load errors are reported in either mode; unused keys only when the whole content is checked,
    /// since a partial folder lacks the files that might name them.
    /// </summary>
    private static void CheckTextTable(ResourceStore store, string file, bool unused, List<SceneDataError> errors)
    {
        TextTable table;
        try { table = store.LoadOrThrow<TextTable>(file[..^TextTables.Extension.Length]); }
        catch (SceneDataException ex) { errors.AddRange(ex.Errors); return; }
        catch (Exception ex) { errors.Add(new SceneDataError(file, 1, "", null, $"could not be read: {ex.Message}")); return; }
        if (!unused) return;
        // The key becomes a JSON pointer segment, so "~" must be escaped before "/": "a/b~c" gives
        // "a~1b~0c". The other order would escape the "~" of "~1" again.
        foreach (var (key, line) in table.Unused())
            errors.Add(new SceneDataError(file, line, "/texts/" + key.Replace("~", "~0").Replace("/", "~1"), null,
                $"unused text '{key}': no file names \"${key}\" and the game's code does not read it"));
    }

    private static void CheckLayout(string root, string file, List<SceneDataError> errors)
    {
        var text = File.ReadAllText(Path.Combine(root, file));
        string formatted;
        try { formatted = Formatting.SceneFormatter.Format(text); }
        catch (FormatException) { return; } // the loader reports what is wrong with it
        // Lines count from 1, and 0 means the text is already canonical.
        var line = Formatting.SceneFormatter.FirstDifference(text, formatted);
        if (line == 0) return;
        var want = formatted.Replace("\r\n", "\n").Split('\n');
        var expected = line <= want.Length ? want[line - 1].Trim() : "";
        errors.Add(new SceneDataError(file, line, "", null,
            $"not in the canonical layout (run tools/scenecheck --format); from here it reads \"{Logging.LogText.Escape(Shorten(expected))}\""));
    }

    /// <summary>
    /// The result has at most 80 characters: 80 stay as they are, while 81 become 77 plus the three
    /// dots.
    /// </summary>
    private static string Shorten(string s) => s.Length > 80 ? s[..77] + "..." : s;

    private static void CheckScene(ResourceStore store, GameWorld world, string file, ISceneRule[] checks, List<SceneDataError> errors)
    {
        var path = file[..^SceneDataResources.SceneExtension.Length];
        SceneDocument doc;
        try { doc = store.LoadOrThrow<SceneTemplate>(path).Document; }
        catch (SceneDataException ex) { errors.AddRange(ex.Errors); return; }
        catch (Exception ex) { errors.Add(new SceneDataError(file, 1, "", null, $"could not be read: {ex.Message}")); return; }

        // Build switches the roots on at its end, so the held activation is what keeps the
        // components from waking during a check.
        var scene = world.CreateScene("SceneCheck " + file, -1, holdActivation: true);
        try
        {
            var build = doc.Build(world, scene);
            var context = new SceneCheckContext(doc, build, store, errors);
            foreach (var check in checks)
            {
                // Each rule has its own try, so one that throws becomes a single error and the
                // remaining rules still run.
                try { check.CheckScene(context); }
                catch (Exception ex) { errors.Add(new SceneDataError(file, 1, "", null, $"the check {check.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}")); }
            }
        }
        catch (SceneDataException ex) { errors.AddRange(ex.Errors); }
        finally
        {
            // The world is reused for the next scene file, so pending destroys are carried out
            // here rather than left to pile up. This also runs when the build has failed.
            world.UnloadScene(scene);
            world.ProcessDestroys();
        }
    }

    private static void CheckAsset(ResourceStore store, string file, ISceneRule[] checks, List<SceneDataError> errors)
    {
        var path = file[..^SceneDataResources.AssetExtension.Length];
        object asset;
        try { asset = SceneDataResources.LoadAnyAsset(store, path); }
        catch (SceneDataException ex) { errors.AddRange(ex.Errors); return; }
        catch (Exception ex) { errors.Add(new SceneDataError(file, 1, "", null, $"could not be read: {ex.Message}")); return; }
        // The second parse below serves the rules alone; loading has already reported the asset's
        // own errors.
        if (checks.Length == 0) return;

        // the checks locate members in the file, so read its structure once more
        var scratch = new List<SceneDataError>();
        // Parse errors go to a scratch list that is dropped, because the file has just loaded. If
        // the root or its "fields" is not an object, the rules get null for the fields.
        var fields = (DataJsonParser.Parse(File.ReadAllText(Path.Combine(store.ContentRoot, file)), file, scratch) as DataObject)?["fields"] as DataObject;
        var context = new AssetCheckContext(file, path, asset, fields, store, errors);
        foreach (var check in checks)
        {
            try { check.CheckAsset(context); }
            catch (Exception ex) { errors.Add(new SceneDataError(file, 1, "", null, $"the check {check.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}")); }
        }
    }
}
