/*
 * Checks that progress saved through the static CQ methods reaches save.json and comes back after
 * a restart, also when the file is damaged. Start builds a host on the test's own data folder and
 * activates a CQ object in it; a restart is disposing the host and calling Start again on the same
 * folder. The dictionary, the store and the instance on CQ are static, so they outlive a host, and
 * the tests have to clear or replace them. Damaged files are made by editing the saved text
 * between two hosts.
 */
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;

namespace TwistEndings.Game.Tests.Core;

public class ProgressStoreTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, so that no test reads another's save file.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "twist-cq-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;

    public ProgressStoreTests()
    {
        Directory.CreateDirectory(_dataDir);
        _host = Start();
    }

    /// <summary>
    /// Clears the static store before the new CQ becomes active, so an earlier host's store is not
    /// carried over. The item table is assigned while the object is still inactive because it is
    /// read on activation. Its text mixes line endings, spaces and a final newline on purpose.
    /// </summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(contentRoot: TestPaths.Content, dataDir: _dataDir);
        CQ.Store = null;
        var go = new GameObject(host.World, "CQ", active: false);
        var cq = go.AddComponent<CQ>();
        cq.itemts = new TextAsset("items", "3\n1\r\n 2 \n");
        go.SetActive(true);
        host.Step();
        return host;
    }

    /// <summary>
    /// The host goes first so that it is done with the save file when the folder is deleted. The
    /// emptied dictionary keeps this test's progress out of the next one.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        CQ.GameTempSaveDic = new();
        Directory.Delete(_dataDir, true);
    }

    /// <summary>
    /// A missing key gives 0 or the fallback passed in. The last check comes after the reads, so it
    /// also shows that reading does not create the key.
    /// </summary>
    [Fact]
    public void A_fresh_install_reads_zero_and_has_no_keys()
    {
        Assert.Equal(0, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(-1, CQ.LoadGameData("nowlockLevel", -1));
        Assert.False(CQ.checkKeyExist("nowlockLevel"));
    }

    [Fact]
    public void Keys_written_as_zero_are_present_and_everything_survives_a_restart()
    {
        CQ.SaveGameDic("LevelNewCheck5", 0);
        CQ.SaveGameDic("starislock12", 1);
        _host.Dispose();
        // Emptied so that the values checked below can only have come from the file.
        CQ.GameTempSaveDic = new();
        _host = Start();
        Assert.True(CQ.checkKeyExist("LevelNewCheck5"));
        // The fallback 7 would come back if a stored zero were taken for a missing key.
        Assert.Equal(0, CQ.LoadGameData("LevelNewCheck5", 7));
        Assert.Equal(1, CQ.LoadGameData("starislock12"));
        Assert.Same(_host.World.Find("CQ")!.GetComponent<CQ>(), CQ.instance);
    }

    /// <summary>
    /// Every save is written out, even when the value is unchanged, so the count rises by 2.
    /// </summary>
    [Fact]
    public void Saving_the_same_value_twice_writes_twice()
    {
        var file = _host.App.SaveFile;
        var before = file.WriteCount;
        CQ.SaveGameDic("level3Cleared", 1);
        CQ.SaveGameDic("level3Cleared", 1);
        Assert.Equal(before + 2, file.WriteCount);
    }

    [Fact]
    public void The_gallery_table_maps_positions_to_numbers_and_keeps_a_last_empty_line()
    {
        var cq = CQ.instance!;
        // The table "3, 1, 2" is read by position, and the carriage return and the spaces around
        // the 2 must not spoil the numbers.
        Assert.Equal(new[] { 3, 1, 2 }, new[] { 0, 1, 2 }.Select(cq.GetItemIndexSpriteIndex));
        // Three numbers but four entries: the newline after the 2 starts one more, empty line,
        // which is kept.
        Assert.Equal(4, cq.iteminfo.Length);
        Assert.Equal("", cq.iteminfo[3]);
    }

    [Theory]
    [InlineData("\"yes\"")]     // a text where a number belongs
    [InlineData("1.5")]           // not a whole number
    [InlineData("99999999999")]   // does not fit
    [InlineData("null")]
    public void One_unreadable_value_costs_only_itself_and_the_file_is_kept_aside_before_it_is_rewritten(string bad)
    {
        CQ.SaveGameDic("nowlockLevel", 2);
        CQ.SaveGameDic("starislock0", 1);
        CQ.SaveGameDic("starislock1", 1);
        _host.Dispose();
        var path = Path.Combine(_dataDir, "save.json");
        // Puts the bad entry between good ones, so entries on both sides of it have to survive.
        // Replace does nothing when the pattern is absent, so the check below makes sure that the
        // file really was damaged.
        var damaged = File.ReadAllText(path).Replace("\"starislock0\":1", "\"starislock0\":1,\"endislock4\":" + bad, StringComparison.Ordinal);
        Assert.Contains("endislock4", damaged);
        File.WriteAllText(path, damaged);

        _host = Start();
        Assert.Equal(3, CQ.GameTempSaveDic.Count);
        Assert.Equal(2, CQ.LoadGameData("nowlockLevel"));
        Assert.Equal(1, CQ.LoadGameData("starislock1"));
        Assert.False(CQ.checkKeyExist("endislock4"));
        // Exactly one copy, holding the damaged text as it was, not a cleaned form of it.
        var copy = Assert.Single(Directory.GetFiles(_dataDir, "save.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(copy));
        Assert.Contains(_host.Logs.Lines, l => l.Contains("Progress could not be read whole") && l.Contains("left out 1") && l.Contains(Path.GetFileName(copy)));

        // This save rewrites save.json without the bad entry. The next start must read all four
        // keys, and the copy must still hold the damaged text.
        CQ.SaveGameDic("starislock2", 1);
        _host.Dispose();
        _host = Start();
        Assert.Equal(new[] { "nowlockLevel", "starislock0", "starislock1", "starislock2" }, CQ.GameTempSaveDic.Keys.Order());
        Assert.Equal(damaged, File.ReadAllText(copy));
    }

    [Fact]
    public void Progress_that_is_not_a_dictionary_at_all_starts_empty_but_is_kept_aside()
    {
        CQ.SaveGameDic("nowlockLevel", 2);
        _host.Dispose();
        var path = Path.Combine(_dataDir, "save.json");
        // Still valid JSON, but a list where the dictionary belongs, so no single entry can be
        // rescued.
        var damaged = File.ReadAllText(path).Replace("{\"nowlockLevel\":2}", "[2]", StringComparison.Ordinal);
        Assert.Contains("[2]", damaged);
        File.WriteAllText(path, damaged);

        _host = Start();
        // The static dictionary still held nowlockLevel before this start, so being empty shows
        // that loading replaces it even when nothing can be read.
        Assert.Empty(CQ.GameTempSaveDic);
        CQ.SaveGameDic("starislock0", 1);
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(_dataDir, "save.json.corrupt-*"))));
    }
}
