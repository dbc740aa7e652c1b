using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Runtime.Tests;

/// <summary>A data folder that outlives several hosts, so a test can "restart the game" on it.</summary>
public sealed class TempDataDir : IDisposable
{
    public TempDataDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "twist-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Starts the game on this folder (a new run of the app).</summary>
    public HeadlessHost Start(Action<GameAppOptions>? configure = null) => new(TestContent.Root, Path, configure: configure);

    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)!).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
