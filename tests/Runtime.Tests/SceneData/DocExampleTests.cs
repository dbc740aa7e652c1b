/*
 * Keeps the worked example in docs/scene-format.md true. The example files under DocExample are
 * run through the checker, built and played in a headless host, and compared with the code blocks
 * printed in the document. A change to the example must therefore be made in both the files and
 * the document.
 */
using System.Text.RegularExpressions;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.SceneData.Formatting;

namespace TwistEndings.Runtime.Tests.SceneData;

/// <summary>The example of docs/scene-format.md is real: the same files are checked and played here.</summary>
public class DocExampleTests : IDisposable
{
    private static readonly string Root = Path.Combine(TestContent.Root, "DocExample");
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own host, and Dispose
    /// closes it.
    /// </summary>
    private readonly HeadlessHost _host = new(contentRoot: Root);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_documented_example_passes_the_checker()
    {
        var report = SceneChecker.CheckAll(Root);
        Assert.True(report.Ok, string.Join("\n", report.Errors));
        // The count guards against a report that is clean only because no files were found.
        Assert.Equal(2, report.FilesChecked);
    }

    [Fact]
    public void The_documented_example_builds_as_described()
    {
        // The scene is registered under index 1 first, because LoadScene finds it by that index.
        _host.App.Scenes.Register(1, new DataSceneDefinition("Room", _host.App.Resources, "Scenes/room"));
        _host.App.Scenes.LoadScene(1);
        Assert.True(_host.Get("Canvas/LeftChest/Lid").ActiveSelf);
        Assert.False(_host.Get("Canvas/RightChest/Lid").ActiveSelf);
        Assert.Equal("Sounds/ding", _host.Get("Canvas/RightChest").GetComponent<AudioSource>()!.Clip!.Path);
        Assert.Equal("Sounds/creak", _host.Get("Canvas/LeftChest").GetComponent<AudioSource>()!.Clip!.Path);

        // Only the tapped chest may play; the other one's source must stay silent.
        _host.Tap("Canvas/RightChest");
        Assert.True(_host.Get("Canvas/RightChest").GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(_host.Get("Canvas/LeftChest").GetComponent<AudioSource>()!.IsPlaying);
    }

    [Theory]
    [InlineData(0, "Templates/chest.scene.json")]
    [InlineData(1, "Scenes/room.scene.json")]
    public void The_document_shows_exactly_the_checked_files(int block, string file)
    {
        var doc = FindUp("docs/scene-format.md");
        // The lazy group stops at the first closing fence, and Singleline lets it run across
        // lines. The captured text keeps its final newline, so it can equal the whole file. Blocks
        // are numbered by their order in the document, so a new jsonc block placed before these
        // shifts the indexes.
        var blocks = Regex.Matches(File.ReadAllText(doc), "```jsonc\n(.*?)```", RegexOptions.Singleline);
        var text = File.ReadAllText(Path.Combine(Root, file));
        Assert.Equal(text, blocks[block].Groups[1].Value);
        Assert.Equal(SceneFormatter.Format(text), text); // and shows the one layout

    }

    private static string FindUp(string relative)
    {
        // Climbs from the test output folder until some parent holds the relative path; Parent is
        // null above the drive root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{relative} not found above the test folder");
    }
}
