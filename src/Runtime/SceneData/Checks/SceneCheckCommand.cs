/*
 * Runs the scene checker or the formatter from command-line arguments and turns the outcome into
 * an exit code. Run reads the arguments, registers the scene assemblies, settles the content
 * folder and then either prints the checker's report or hands over to FormatAll. Results go to
 * output, while usage mistakes and failures to run go to error.
 */
using System.Reflection;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// The scene checker as a command: <c>scenecheck [--content DIR] [--assembly FILE.dll]...</c>. Prints every
/// error and exits 1 when there are any; prints "N files checked, no errors" and exits 0 otherwise;
/// exits 2 when it cannot run. With <c>--format</c> it rewrites every content file into the canonical
/// layout instead (and checks nothing).
/// </summary>
public static class SceneCheckCommand
{
    public const string Usage = "usage: scenecheck [--content DIR] [--assembly FILE.dll]... [--format]";

    public static int Run(string[] args, TextWriter output, TextWriter error, IEnumerable<Assembly>? sceneAssemblies = null)
    {
        string? content = null;
        var assemblies = new List<string>();
        var format = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard sends an option without a value to the default case, which reports it
                // as incomplete. A repeated --content replaces the earlier one, while each
                // --assembly adds to the list.
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--assembly" when i + 1 < args.Length: assemblies.Add(args[++i]); break;
                case "--format": format = true; break;
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return 0;
                default:
                    error.WriteLine($"scenecheck: unknown or incomplete argument '{args[i]}'");
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        try
        {
            // Types are registered before the check, so that scene data can name classes from
            // these assemblies.
            foreach (var a in sceneAssemblies ?? Array.Empty<Assembly>()) SceneTypes.RegisterAssembly(a);
            foreach (var file in assemblies) SceneTypes.RegisterAssembly(Assembly.LoadFrom(Path.GetFullPath(file)));
            // The locator is asked only when no --content was given.
            content ??= ContentLocator.Find();
            if (format) return FormatAll(content, output);
            var report = SceneChecker.CheckAll(content, wholeContent: true);
            foreach (var e in report.Errors) output.WriteLine(e);
            output.WriteLine(report.Ok
                ? $"{report.FilesChecked} files checked, no errors"
                : $"{report.FilesChecked} files checked, {report.Errors.Count} error{(report.Errors.Count == 1 ? "" : "s")}");
            return report.Ok ? 0 : 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException
                                       or InvalidOperationException or ArgumentException)
        {
            // A missing folder or a DLL that cannot be loaded ends here with 2, apart from the 1
            // that means errors in content. Exception types not listed in the filter pass on to
            // the caller.
            error.WriteLine($"scenecheck: {ex.Message}");
            return 2;
        }
    }

    /// <summary>
    /// Rewrites files one at a time, so an I/O failure midway leaves the earlier ones formatted and
    /// ends in Run's catch with exit code 2. Ordinal order keeps the printed list independent of
    /// culture and of the order the file system gives.
    /// </summary>
    private static int FormatAll(string content, TextWriter output)
    {
        var root = Path.GetFullPath(content);
        var files = Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Where(Formatting.SceneFormatter.Handles).Order(StringComparer.Ordinal).ToList();
        int changed = 0, failed = 0;
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(root, file).Replace('\\', '/');
            var text = File.ReadAllText(file);
            string formatted;
            try { formatted = Formatting.SceneFormatter.Format(text); }
            catch (FormatException ex)
            {
                // Text the formatter cannot read is left untouched and counted, and the loop goes
                // on with the next file.
                output.WriteLine($"{name}: left as it is, {ex.Message}");
                failed++;
                continue;
            }
            // Files already in canonical layout are not written, so a second run over the same
            // content changes nothing.
            if (formatted == text) continue;
            File.WriteAllText(file, formatted);
            output.WriteLine($"{name}: formatted");
            changed++;
        }
        output.WriteLine($"{files.Count} files, {changed} formatted{(failed > 0 ? $", {failed} not readable" : "")}");
        // Only unreadable files make this 1; files that needed formatting still give 0.
        return failed > 0 ? 1 : 0;
    }
}
