/*
 * Copies the located content folder into a temp folder on construction, hands out paths inside the
 * copy, and deletes it on dispose.
 */
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.TestSupport;

/// <summary>A copy of the game's content folder that a test may edit; removed again on dispose.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        // The GUID gives each instance its own folder, so tests running in parallel don't share
        // edits.
        Root = Path.Combine(Path.GetTempPath(), "twist-content-" + Guid.NewGuid().ToString("N"));
        Copy(ContentLocator.Find(), Root);
    }

    public string Root { get; }

    public string PathOf(string relative) => System.IO.Path.Combine(Root, relative);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from)) Copy(dir, System.IO.Path.Combine(to, System.IO.Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open or a folder already gone, leaves the
        // test's result alone; other exceptions propagate.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
