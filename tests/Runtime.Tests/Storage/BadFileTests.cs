/*
 * Puts damaged files, folders, links and out-of-range numbers where the preferences and the save
 * file live, then checks what loading makes of them. Many tests start a host twice on the same
 * temporary folder: the first run meets the damage and saves something, and the second proves that
 * the save can be read back. Unusable data must turn up under a ".corrupt-" name with its content
 * intact. Other tests call Preferences, SaveFile or AtomicFile directly, without a host.
 */
using System.Globalization;
using System.Text;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Storage;

namespace TwistEndings.Runtime.Tests.Storage;

/// <summary>Data files that are damaged or in the way, and disks that misbehave: the game always starts, nothing is lost.</summary>
public class BadFileTests : IDisposable
{
    /// <summary>
    /// Both good texts hold several entries, so a load that reads them must report at least one
    /// key; the bit-flip test counts on that.
    /// </summary>
    private const string GoodPrefs = "{\"formatVersion\":1,\"int\":{\"level\":3},\"float\":{\"volume\":0.5},\"string\":{\"name\":\"Ana\"}}";
    private const string GoodSave = "{\"formatVersion\":1,\"values\":{\"GameSaveDic\":{\"nowlockLevel\":3,\"starislock1\":1},\"title\":\"ok\"}}";

    private readonly TempDataDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Puts a byte that is not UTF-8 here (a lead byte 0xC3 with no follower) in place of the '~'.</summary>
    private static byte[] WithBrokenUtf8(string text)
    {
        var b = Bytes(text);
        // The text must contain a '~', or the index is -1 and this line throws. One byte replaces
        // one byte, so the rest of the file stays as it was.
        b[Array.IndexOf(b, (byte)'~')] = 0xC3;
        return b;
    }

    /// <summary>
    /// For each file the broken byte sits once in a property name and once in a string value.
    /// </summary>
    public static TheoryData<string, string> BrokenUtf8 => new()
    {
        { "prefs.json", "{\"formatVersion\":1,\"int\":{\"lev~\":3}}" },
        { "prefs.json", "{\"formatVersion\":1,\"string\":{\"name\":\"An~\"}}" },
        { "save.json", "{\"formatVersion\":1,\"values\":{\"Game~\":1}}" },
        { "save.json", "{\"formatVersion\":1,\"values\":{\"title\":\"o~\"}}" },
    };

    [Theory]
    [MemberData(nameof(BrokenUtf8))]
    public void A_file_that_is_not_utf8_is_moved_aside_and_the_game_starts_then_and_after(string file, string text)
    {
        var bytes = WithBrokenUtf8(text);
        File.WriteAllBytes(_dir.File(file), bytes);

        // The block disposes the first host before the second starts, so the second one can only
        // know what reached the disk.
        using (var first = _dir.Start())
        {
            Assert.Empty(first.App.Preferences.Keys);
            Assert.Empty(first.App.SaveFile.Keys);
            Assert.Contains(first.Logs.Lines, l => l.Contains($"{file} is unusable: it is not UTF-8 text") && l.Contains("Moved it aside"));
            var aside = Assert.Single(Directory.GetFiles(_dir.Path, file + ".corrupt-*"));
            // The damaged file is kept byte for byte, so nothing in it is lost by the move.
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            first.App.Preferences.SetInt("after", 1);
            first.App.SaveFile.Save("after", 2);
        }
        using var second = _dir.Start();
        Assert.DoesNotContain(second.Logs.Lines, l => l.Contains("unusable"));
        Assert.Equal(1, second.App.Preferences.GetInt("after"));
        Assert.Equal(2, second.App.SaveFile.Load<int>("after"));
    }

    [Theory]
    [InlineData("prefs.json", GoodPrefs)]
    [InlineData("save.json", GoodSave)]
    public void No_single_bit_flip_of_a_data_file_escapes_as_an_exception(string file, string good)
    {
        var original = Bytes(good);
        var path = _dir.File(file);
        // Counts through the bits of the file: i / 8 picks the byte and i % 8 the bit in it, so i
        // = 10 flips bit 2 (mask 4) of byte 1. The flip is made on a fresh clone, so just one bit
        // differs each time.
        for (var i = 0; i < original.Length * 8; i++)
        {
            var flipped = (byte[])original.Clone();
            flipped[i / 8] ^= (byte)(1 << (i % 8));
            File.WriteAllBytes(path, flipped);

            // Many flips still leave valid JSON, with another digit or letter in it, so both
            // outcomes are accepted below. An exception from either constructor would fail the
            // test at once.
            var loaded = file == "prefs.json" ? new Preferences(_dir.Path).Keys.Count : new SaveFile(_dir.Path).Keys.Count;

            // either read (as it is) or moved aside whole; never a crash, never a half-kept file
            if (File.Exists(path)) Assert.True(loaded > 0, $"bit {i}: the file stayed but nothing was read");
            else
            {
                var aside = Assert.Single(Directory.GetFiles(_dir.Path, file + ".corrupt-*"));
                Assert.Equal(flipped, File.ReadAllBytes(aside));
                // Cleared for the next round, which expects to find exactly one file moved aside.
                File.Delete(aside);
            }
        }
    }

    /// <summary>
    /// The three bytes EF BB BF are the UTF-8 byte order mark. The file must be read as usual and
    /// stay where it is, with nothing moved aside.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", GoodPrefs)]
    [InlineData("save.json", GoodSave)]
    public void A_byte_order_mark_in_front_of_a_valid_file_is_accepted(string file, string good)
    {
        File.WriteAllBytes(_dir.File(file), [0xEF, 0xBB, 0xBF, .. Bytes(good)]);

        using var host = _dir.Start();
        if (file == "prefs.json") Assert.Equal(3, host.App.Preferences.GetInt("level"));
        else Assert.Equal(3, host.App.SaveFile.Load<Dictionary<string, int>>("GameSaveDic")["nowlockLevel"]);
        Assert.True(File.Exists(_dir.File(file)));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// The folder is moved whole with what it holds, which frees the name for a real file; the
    /// second start proves that the save went through.
    /// </summary>
    [Theory]
    [InlineData("prefs.json")]
    [InlineData("save.json")]
    public void A_folder_where_a_data_file_should_be_is_reported_and_moved_aside_so_saving_works(string file)
    {
        Directory.CreateDirectory(_dir.File(file));
        File.WriteAllText(Path.Combine(_dir.File(file), "keep.txt"), "mine");

        using (var first = _dir.Start())
        {
            Assert.Contains(first.Logs.Lines, l => l.Contains($"{file} is unusable: a folder stands where the file should be"));
            first.App.Preferences.SetInt("a", 1);
            first.App.SaveFile.Save("a", 1);
        }
        var aside = Assert.Single(Directory.GetDirectories(_dir.Path, file + ".corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        using var second = _dir.Start();
        Assert.Equal(1, second.App.Preferences.GetInt("a"));
        Assert.Equal(1, second.App.SaveFile.Load<int>("a"));
    }

    /// <summary>
    /// What may already occupy the ".tmp" name that a save needs for itself.
    /// </summary>
    public enum StaleTemp { Folder, FolderWithFiles, ReadOnlyFile, LinkToAnotherFile, DanglingLink }

    [Theory]
    [InlineData(StaleTemp.Folder)]
    [InlineData(StaleTemp.FolderWithFiles)]
    [InlineData(StaleTemp.ReadOnlyFile)]
    [InlineData(StaleTemp.LinkToAnotherFile)]
    [InlineData(StaleTemp.DanglingLink)]
    public void A_stale_temporary_of_any_kind_never_blocks_later_saves(StaleTemp kind)
    {
        var outside = _dir.File("elsewhere.txt");
        // The obstacle is laid for both data files, since each has its own temporary name.
        foreach (var file in new[] { "prefs.json", "save.json" })
        {
            var tmp = _dir.File(file + ".tmp");
            switch (kind)
            {
                case StaleTemp.Folder: Directory.CreateDirectory(tmp); break;
                case StaleTemp.FolderWithFiles:
                    Directory.CreateDirectory(tmp);
                    File.WriteAllText(Path.Combine(tmp, "inside"), "kept");
                    break;
                case StaleTemp.ReadOnlyFile:
                    File.WriteAllText(tmp, "torn");
                    // On Windows a read-only file can be neither overwritten nor deleted until the
                    // attribute is cleared.
                    File.SetAttributes(tmp, FileAttributes.ReadOnly);
                    break;
                case StaleTemp.LinkToAnotherFile:
                    File.WriteAllText(outside, "not the game's");
                    // Writing through this link would change the file it points to, so the end of
                    // the test checks that file's text.
                    File.CreateSymbolicLink(tmp, outside);
                    break;
                case StaleTemp.DanglingLink: File.CreateSymbolicLink(tmp, _dir.File("nowhere")); break;
            }
        }

        using (var first = _dir.Start())
        {
            // Only a folder is expected to leave this log line; the other kinds are checked by
            // their result alone.
            if (kind is StaleTemp.Folder or StaleTemp.FolderWithFiles)
                Assert.Contains(first.Logs.Lines, l => l.StartsWith("A folder stood where the temporary file save.json.tmp goes; moved it aside", StringComparison.Ordinal));
            first.App.Preferences.SetInt("a", 1);
            first.App.SaveFile.Save("a", 1);
        }
        using var second = _dir.Start();
        Assert.Equal(1, second.App.Preferences.GetInt("a"));
        Assert.Equal(1, second.App.SaveFile.Load<int>("a"));
        // Path.Exists sees folders as well as files, so neither kind may be left under the
        // temporary name.
        Assert.False(Path.Exists(_dir.File("save.json.tmp")));
        Assert.False(Path.Exists(_dir.File("prefs.json.tmp")));
        if (kind == StaleTemp.LinkToAnotherFile) Assert.Equal("not the game's", File.ReadAllText(outside));
        // One folder for each data file, and the file inside it must have moved along.
        if (kind == StaleTemp.FolderWithFiles)
            Assert.Equal(2, Directory.GetDirectories(_dir.Path, "*.json.tmp.corrupt-*")
                .Count(d => File.ReadAllText(Path.Combine(d, "inside")) == "kept"));
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename_so_a_completed_save_survives_a_power_cut()
    {
        var path = _dir.File("save.json");
        var seen = new List<(string Dir, string OnDisk, bool TempLeft)>();
        // The hook reads the disk at the moment of the flush, which is how the order of the steps
        // becomes visible: the new content is already under the real name and the temporary is
        // gone.
        AtomicFile.FolderFlushed = dir => seen.Add((dir, File.ReadAllText(path), File.Exists(path + ".tmp")));
        try
        {
            new SaveFile(_dir.Path).Save("a", 7);
        }
        finally { AtomicFile.FolderFlushed = null; }

        var flush = Assert.Single(seen);
        Assert.Equal(Path.GetFullPath(_dir.Path), flush.Dir);
        // The space after the colon is part of the format the save is written in.
        Assert.Contains("\"a\": 7", flush.OnDisk);   // the rename had happened: the new file was in place
        Assert.False(flush.TempLeft);
    }

    /// <summary>
    /// The result tells whether the flush succeeded; a folder that doesn't exist gives false and no
    /// exception.
    /// </summary>
    [Fact]
    public void Flushing_a_folder_really_asks_the_system()
    {
        Assert.True(AtomicFile.FlushFolder(_dir.Path));
        Assert.False(AtomicFile.FlushFolder(_dir.File("no-such-folder")));
    }

    /// <summary>
    /// 1e39 is beyond a float (about 3.4e38) but fits in a double, while 1e309 is beyond both.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("1e309")]
    public void A_float_preference_that_does_not_fit_is_left_out_with_a_warning(string number)
    {
        // The bad number comes before "speed", so reading 1.5 below shows that only the one entry
        // was dropped, not the rest of its section.
        File.WriteAllText(_dir.File("prefs.json"), $"{{\"formatVersion\":1,\"int\":{{\"level\":3}},\"float\":{{\"volume\":{number},\"speed\":1.5}}}}");

        using var host = _dir.Start();
        var p = host.App.Preferences;
        Assert.False(p.HasKey("volume"));
        // A dropped entry acts as if it had never been written: the caller's fallback is returned.
        Assert.Equal(0.7f, p.GetFloat("volume", 0.7f));
        Assert.Equal(1.5f, p.GetFloat("speed"));
        Assert.Equal(3, p.GetInt("level"));
        Assert.Contains(host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"volume\" that does not fit in a float"));
    }

    [Fact]
    public void A_moved_aside_file_is_stamped_with_the_real_time_also_on_a_virtual_clock()
    {
        File.WriteAllText(_dir.File("save.json"), "garbage");
        // A second of slack on either side, as the stamp in the name holds whole seconds only.
        var before = DateTime.UtcNow.AddSeconds(-1);
        // The host's own clock stands at a fixed moment, so a stamp taken from it would fall
        // outside the range checked below.
        using (var host = _dir.Start()) Assert.Equal(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero), host.WallClock.GetUtcNow());
        var after = DateTime.UtcNow.AddSeconds(1);

        var name = Path.GetFileName(Assert.Single(Directory.GetFiles(_dir.Path, "save.json.corrupt-*")));
        // The name carries no time zone. These styles read it as UTC and keep it so; otherwise it
        // would be off by the machine's offset.
        var stamp = DateTime.ParseExact(name["save.json.corrupt-".Length..], "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        // The lower bound is cut down to a whole second to match the stamp: 5.7 seconds becomes
        // 5.0.
        Assert.InRange(stamp, before.AddTicks(-(before.Ticks % TimeSpan.TicksPerSecond)), after);
    }
}
