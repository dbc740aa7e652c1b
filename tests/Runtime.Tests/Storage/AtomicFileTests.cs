/*
 * Checks on real files in a temporary folder that AtomicFile replaces a file as a whole and that a
 * read clears away an unfinished write. The folder's file names are compared in full, so a
 * leftover temporary file fails the tests.
 */
using System.Text;
using TwistEndings.Runtime.Storage;

namespace TwistEndings.Runtime.Tests.Storage;

public class AtomicFileTests : IDisposable
{
    private readonly TempDataDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_write_swaps_in_a_new_file_instead_of_rewriting_the_old_one_in_place()
    {
        var path = _dir.File("data.json");
        AtomicFile.Write(path, "old"u8);

        // A reader that opened the old file keeps seeing all of it: nothing was truncated or overwritten.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The reader above is still open during this write; sharing Delete is what lets the file
        // be replaced under it on Windows.
        AtomicFile.Write(path, "new content"u8);

        // leaveOpen keeps the stream alive for its own using to close.
        using (var old = new StreamReader(reader, Encoding.UTF8, false, 16, leaveOpen: true))
            Assert.Equal("old", old.ReadToEnd());
        Assert.Equal("new content", File.ReadAllText(path));
        Assert.Equal(new[] { "data.json" }, _dir.FileNames());
    }

    [Fact]
    public void Reading_removes_a_temporary_file_left_by_an_unfinished_write()
    {
        var path = _dir.File("data.json");
        AtomicFile.Write(path, "complete"u8);
        // Stands in for a write cut short before its rename; reading must return the complete file
        // and delete this one.
        File.WriteAllText(path + ".tmp", "torn");

        Assert.Equal("complete", Encoding.UTF8.GetString(AtomicFile.ReadIfExists(path)!));
        Assert.Equal(new[] { "data.json" }, _dir.FileNames());
        Assert.Null(AtomicFile.ReadIfExists(_dir.File("absent.json")));
    }
}
