namespace TwistEndings.Runtime.SceneData;

/// <summary>Names files for missing-resource messages, and finds the near misses among a folder's files.</summary>
internal static class ContentPaths
{
    /// <summary>"'Sprites/star.png'" (or with several endings, "'Sprites/star' (.txt, .json)").</summary>
    public static string Describe(ResourceStore store, string path, Type type)
    {
        var exts = store.ExtensionsFor(type).Where(e => e != "").ToArray();
        return exts.Length == 1 ? $"'{path}{exts[0]}'" : $"'{path}' ({string.Join(", ", exts)})";
    }

    /// <summary>Resource paths of the files beside where <paramref name="path"/> would be, with a fitting ending.</summary>
    public static IEnumerable<string> Siblings(ResourceStore store, string path, Type type)
    {
        var norm = ResourceStore.Normalize(path);
        var slash = norm.LastIndexOf('/');
        var folder = slash < 0 ? "" : norm[..slash];
        var dir = Path.GetFullPath(Path.Combine(store.ContentRoot, folder));
        if (!dir.StartsWith(store.ContentRoot, StringComparison.Ordinal) || !Directory.Exists(dir)) return Array.Empty<string>();
        var exts = store.ExtensionsFor(type).Where(e => e != "").ToArray();
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(file);
            foreach (var ext in exts)
                if (name.EndsWith(ext, StringComparison.Ordinal))
                {
                    var stem = name[..^ext.Length];
                    found.Add(folder.Length == 0 ? stem : folder + "/" + stem);
                    break;
                }
        }
        return found;
    }
}
