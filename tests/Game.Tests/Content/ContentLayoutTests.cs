/*
 * Formats a temporary copy of the game's content and checks that each file still builds the same
 * scene or asset. `DumpAll` loads and builds everything under a folder and keeps one text per
 * file; the test runs it on the untouched content and on the copy, then compares the two.
 * Formatting a second time must also give the same text.
 */
using TwistEndings.Game.Boot;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.SceneData.Formatting;
using TwistEndings.Runtime.Time;

namespace TwistEndings.Game.Tests.Content;

/// <summary>
/// The canonical layout over the real content: reformatting changes how a file reads, never what it
/// builds, and a second run changes nothing. Branches still land files in older layouts, so this runs on
/// a formatted copy of content, whatever layout content is in today.
/// </summary>
public class ContentLayoutTests
{
    [Fact]
    public void Formatting_every_content_file_keeps_what_it_builds_and_a_second_run_changes_nothing()
    {
        TwistGameBoot.RegisterSceneTypes();
        // A new name for each run, so leftovers or another run cannot mix with this copy, and the
        // real content is only read.
        var copy = Path.Combine(Path.GetTempPath(), "twist-format-" + Guid.NewGuid().ToString("N"));
        CopyFolder(TestPaths.Content, copy);
        try
        {
            var files = Directory.EnumerateFiles(copy, "*.json", SearchOption.AllDirectories).Where(SceneFormatter.Handles).ToList();
            // Without this, a wrong path or filter would let the test pass with nothing checked.
            Assert.NotEmpty(files);
            foreach (var file in files)
            {
                var formatted = SceneFormatter.Format(File.ReadAllText(file));
                // Compared before the file is written, so a layout that keeps shifting fails on
                // its own and not as a difference in the build.
                Assert.Equal(formatted, SceneFormatter.Format(formatted));
                File.WriteAllText(file, formatted);
            }

            var before = DumpAll(TestPaths.Content);
            var after = DumpAll(copy);
            // The file lists are compared first, sorted because a dictionary promises no order.
            // This also guarantees that `after[file]` finds its entry in the loop below.
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (file, dump) in before)
                Assert.True(dump == after[file], $"{file} builds differently once formatted:\n{FirstDifferentLine(dump, after[file])}");
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    /// <summary>
    /// Returns the dumps by path relative to the root, which is what lets entries from two
    /// different roots be matched. Files with neither of the two extensions are left out.
    /// </summary>
    private static Dictionary<string, string> DumpAll(string contentRoot)
    {
        var store = new ResourceStore(contentRoot);
        SceneDataResources.Register(store);
        var dumps = new Dictionary<string, string>(StringComparer.Ordinal);
        var world = new GameWorld(new ManualTimeProvider());
        try
        {
            foreach (var full in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories))
            {
                // Forward slashes give the same keys and resource names on Windows as elsewhere.
                var file = Path.GetRelativePath(contentRoot, full).Replace('\\', '/');
                if (file.EndsWith(SceneDataResources.SceneExtension, StringComparison.Ordinal))
                {
                    // The store takes names without the extension, so it is cut off the end here.
                    var doc = store.LoadOrThrow<SceneTemplate>(file[..^SceneDataResources.SceneExtension.Length]).Document;
                    // Activation is held back so that the dump shows what the file itself built.
                    var scene = world.CreateScene("Dump " + file, -1, holdActivation: true);
                    dumps[file] = BuiltContentDump.Scene(doc.Build(world, scene));
                    // Unloads only after the dump is taken, then carries out the pending destroys
                    // at once, so that objects do not pile up from file to file in the shared
                    // world.
                    world.UnloadScene(scene);
                    world.ProcessDestroys();
                }
                else if (file.EndsWith(SceneDataResources.AssetExtension, StringComparison.Ordinal))
                    dumps[file] = BuiltContentDump.Asset(SceneDataResources.LoadAnyAsset(store, file[..^SceneDataResources.AssetExtension.Length]));
            }
        }
        finally { world.Dispose(); }
        return dumps;
    }

    /// <summary>
    /// Keeps a failure readable by giving one pair of lines in place of two whole dumps. If the
    /// shorter text matches the start of the longer one, it gives the line counts, for instance 10
    /// before and 12 after.
    /// </summary>
    private static string FirstDifferentLine(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        for (var i = 0; i < Math.Min(la.Length, lb.Length); i++)
            if (la[i] != lb[i]) return $"before: {la[i]}\nafter:  {lb[i]}";
        return $"{la.Length} lines before, {lb.Length} after";
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because `File.Copy` does not create them.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, as the loop above would then have created
        // nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
