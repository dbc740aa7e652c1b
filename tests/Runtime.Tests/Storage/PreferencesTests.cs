/*
 * Checks that preference values survive restarts, damaged files and failed writes, with every case
 * run against real files in a temporary folder. xUnit builds a new instance of the class for each
 * case, so each gets its own folder, which Dispose deletes. The store is opened either through a
 * started host, when the log matters or a full run is wanted, or directly on the folder path. A
 * second store opened on the same folder plays the part of the next run, since it can only know
 * what reached the disk.
 */
using System.Text.Json;
using TwistEndings.Runtime.Storage;

namespace TwistEndings.Runtime.Tests.Storage;

public class PreferencesTests : IDisposable
{
    private readonly TempDataDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_of_every_kind_survive_a_restart()
    {
        // The block disposes the first host before the second starts, so the values below can only
        // come from the file.
        using (var first = _dir.Start())
        {
            var p = first.App.Preferences;
            p.SetInt("isFinish_Verifieg", 1);
            p.SetInt("negative", int.MinValue);
            p.SetFloat("volume", 0.35f);
            p.SetFloat("nan", float.NaN);
            p.SetFloat("inf", float.NegativeInfinity);
            p.SetString("AdProb", "{\"a\":[1,2]}");
            p.SetString("verifieg_name", "张三 \"quoted\"\n");
            p.SetString("empty", "");
        }
        using var second = _dir.Start();
        var q = second.App.Preferences;
        Assert.Equal(1, q.GetInt("isFinish_Verifieg"));
        Assert.Equal(int.MinValue, q.GetInt("negative"));
        Assert.Equal(0.35f, q.GetFloat("volume"));
        // JSON numbers cannot express NaN or infinity, so these values need a form of their own in
        // the file. The default of 1 makes a lost key show up as 1 instead of passing.
        Assert.True(float.IsNaN(q.GetFloat("nan", 1f)));
        Assert.Equal(float.NegativeInfinity, q.GetFloat("inf"));
        Assert.Equal("{\"a\":[1,2]}", q.GetString("AdProb"));
        Assert.Equal("张三 \"quoted\"\n", q.GetString("verifieg_name"));
        // A stored empty string must stay distinct from a missing key: with the key lost, the next
        // read would return "default".
        Assert.True(q.HasKey("empty"));
        Assert.Equal("", q.GetString("empty", "default"));
    }

    [Fact]
    public void Every_set_is_on_disk_at_once_without_Save_or_a_clean_exit()
    {
        using var host = _dir.Start();
        host.App.Preferences.SetInt("nowlockLevel", 24);
        host.App.Preferences.SetString("CPData", "x");

        // Another reader of the same folder, as after a crash: no Save, no Dispose happened.
        var reader = new Preferences(_dir.Path);
        Assert.Equal(24, reader.GetInt("nowlockLevel"));
        Assert.Equal("x", reader.GetString("CPData"));
        // A leftover temporary file would mean the new content had not finished replacing
        // prefs.json.
        Assert.False(File.Exists(_dir.File("prefs.json.tmp")));
    }

    [Fact]
    public void Setting_an_unchanged_value_writes_nothing()
    {
        var p = new Preferences(_dir.Path);
        p.SetInt("a", 1);
        p.SetInt("a", 1);
        p.SetString("s", "v");
        p.SetString("s", "v");
        // Two keys were each set twice, but only the first set of each changed anything, hence 2
        // writes. Changing "a" from 1 to 2 brings the third.
        Assert.Equal(2, p.WriteCount);
        p.SetInt("a", 2);
        Assert.Equal(3, p.WriteCount);
    }

    public enum Kind { Int, Float, String }

    /// <summary>
    /// Covers each ordered pair of different kinds. The stored value is always some form of 7, so a
    /// store that converted between kinds would return 7 or "7" and not the default.
    /// </summary>
    [Theory]
    [InlineData(Kind.Int, Kind.Float)]
    [InlineData(Kind.Int, Kind.String)]
    [InlineData(Kind.Float, Kind.Int)]
    [InlineData(Kind.Float, Kind.String)]
    [InlineData(Kind.String, Kind.Int)]
    [InlineData(Kind.String, Kind.Float)]
    public void Reading_a_key_as_another_kind_gives_the_default(Kind stored, Kind asked)
    {
        var p = new Preferences(_dir.Path);
        switch (stored)
        {
            case Kind.Int: p.SetInt("k", 7); break;
            case Kind.Float: p.SetFloat("k", 7f); break;
            default: p.SetString("k", "7"); break;
        }
        switch (asked)
        {
            // Each branch reads twice: with an explicit default, then without one, where the
            // fallback is 0 or the empty string.
            case Kind.Int: Assert.Equal(-1, p.GetInt("k", -1)); Assert.Equal(0, p.GetInt("k")); break;
            case Kind.Float: Assert.Equal(-1f, p.GetFloat("k", -1f)); Assert.Equal(0f, p.GetFloat("k")); break;
            default: Assert.Equal("none", p.GetString("k", "none")); Assert.Equal("", p.GetString("k")); break;
        }
        // Asking for the wrong kind must not remove the stored value, and HasKey answers for a key
        // of whatever kind.
        Assert.True(p.HasKey("k"));
    }

    [Fact]
    public void Setting_a_key_with_another_kind_replaces_it()
    {
        var p = new Preferences(_dir.Path);
        p.SetInt("k", 3);
        p.SetString("k", "three");
        // Reloading proves that the old int entry left the file as well as memory. Had both
        // stayed, the next start would reject the file, because one key under two kinds counts as
        // corrupt.
        var reloaded = new Preferences(_dir.Path);
        Assert.Equal(0, reloaded.GetInt("k"));
        Assert.Equal("three", reloaded.GetString("k"));
    }

    [Fact]
    public void Deletions_are_written_at_once_too()
    {
        var p = new Preferences(_dir.Path);
        p.SetInt("a", 1);
        p.SetInt("b", 2);
        p.SetString("c", "3");
        p.DeleteKey("a");
        // Deleting an unknown key must neither throw nor disturb the remaining entries.
        p.DeleteKey("missing");
        var afterDelete = new Preferences(_dir.Path);
        Assert.False(afterDelete.HasKey("a"));
        Assert.Equal(2, afterDelete.GetInt("b"));

        p.DeleteAll();
        var afterDeleteAll = new Preferences(_dir.Path);
        Assert.Empty(afterDeleteAll.Keys);
    }

    /// <summary>
    /// The cases cover text that is not JSON, an empty file, a root that is not an object, a
    /// truncated object, a missing formatVersion, values that do not fit their section, one key in
    /// two sections and a section that is an array.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"formatVersion\":1,\"int\":{\"a\":1")]
    [InlineData("{\"int\":{\"a\":1}}")]
    [InlineData("{\"formatVersion\":1,\"int\":{\"a\":\"one\"}}")]
    [InlineData("{\"formatVersion\":1,\"int\":{\"a\":1.5}}")]
    [InlineData("{\"formatVersion\":1,\"string\":{\"a\":3}}")]
    [InlineData("{\"formatVersion\":1,\"int\":{\"a\":1},\"string\":{\"a\":\"x\"}}")]
    [InlineData("{\"formatVersion\":1,\"float\":[]}")]
    public void A_corrupt_file_is_moved_aside_logged_and_the_game_starts_on_defaults(string content)
    {
        // Must be written before the host starts, because the file is read when the store is
        // created.
        File.WriteAllText(_dir.File("prefs.json"), content);

        using var host = _dir.Start();
        var p = host.App.Preferences;
        Assert.Empty(p.Keys);
        // Several of the contents hold a readable "a", such as 1. Getting 5 shows that nothing is
        // salvaged from a rejected file.
        Assert.Equal(5, p.GetInt("a", 5));

        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(host.Logs.Lines, l => l.Contains("preferences file prefs.json is unusable")
                                              && l.Contains("Moved it aside to " + Path.GetFileName(aside)));
        // The bad file is moved, not copied, and no replacement is written until a value is set.
        Assert.False(File.Exists(_dir.File("prefs.json")));

        p.SetInt("a", 2);
        Assert.Equal(2, new Preferences(_dir.Path).GetInt("a"));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(_dir.File("prefs.json"), "bad 1");
        // Constructing the store is enough to load the file and move it aside, so the instance is
        // discarded.
        _ = new Preferences(_dir.Path);
        File.WriteAllText(_dir.File("prefs.json"), "bad 2");
        _ = new Preferences(_dir.Path);
        // Sorted by content because the order in which the files are listed is not guaranteed.
        // Both texts must be present, so the second move may not overwrite the first.
        var aside = Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*").Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "bad 1", "bad 2" }, aside);
    }

    [Fact]
    public void A_write_cut_short_by_a_crash_leaves_the_last_complete_file()
    {
        var p = new Preferences(_dir.Path);
        p.SetInt("level", 3);
        // The process died while writing the next version: only the temporary file is torn.
        File.WriteAllText(_dir.File("prefs.json.tmp"), "{\"formatVersion\":1,\"int\":{\"level\":");

        // Starting reads only prefs.json and clears away the torn temporary file, without
        // reporting it as corruption.
        using var host = _dir.Start();
        Assert.Equal(3, host.App.Preferences.GetInt("level"));
        Assert.False(File.Exists(_dir.File("prefs.json.tmp")));
        Assert.DoesNotContain(host.Logs.Lines, l => l.Contains("unusable"));
    }

    [Fact]
    public void The_file_is_plain_json_that_a_person_can_read()
    {
        var p = new Preferences(_dir.Path);
        p.SetInt("i", 1);
        p.SetFloat("f", 2.5f);
        p.SetString("s", "t");
        // Parsed without the store's own reader, so this pins the layout: a formatVersion of 1 and
        // one object per kind, keyed by preference name.
        using var doc = JsonDocument.Parse(File.ReadAllText(_dir.File("prefs.json")));
        Assert.Equal(1, doc.RootElement.GetProperty("formatVersion").GetInt32());
        Assert.Equal(1, doc.RootElement.GetProperty("int").GetProperty("i").GetInt32());
        Assert.Equal(2.5f, doc.RootElement.GetProperty("float").GetProperty("f").GetSingle());
        Assert.Equal("t", doc.RootElement.GetProperty("string").GetProperty("s").GetString());
    }

    [Fact]
    public void A_failed_write_is_logged_once_keeps_the_values_and_Save_retries()
    {
        // The host starts before the folder blocks the path, so loading succeeds and only the
        // writes fail.
        using var host = _dir.Start();
        var p = host.App.Preferences;
        // A folder where the file must go makes every write fail.
        Directory.CreateDirectory(_dir.File("prefs.json"));

        p.SetInt("a", 1);
        p.SetInt("b", 2);
        Assert.Equal(2, p.GetInt("b"));
        // This is the third failure, after the two sets. The sets do not throw: they keep their
        // values in memory, and only Save reports the result, by returning false.
        Assert.False(p.Save());
        Assert.Single(host.Logs.Lines, l => l.Contains("Could not write the preferences file prefs.json"));
        // File.Exists is false for a folder, so this confirms that no file took its place.
        Assert.False(File.Exists(_dir.File("prefs.json")));

        Directory.Delete(_dir.File("prefs.json"));
        // One successful Save writes everything held in memory, so both "a" and "b" reach the
        // disk.
        Assert.True(p.Save());
        var reloaded = new Preferences(_dir.Path);
        Assert.Equal(1, reloaded.GetInt("a"));
        Assert.Equal(2, reloaded.GetInt("b"));
        Assert.Contains(host.Logs.Lines, l => l.Contains("written again after 3 failed write(s)"));
    }
}
