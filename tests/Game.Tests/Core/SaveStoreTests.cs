using TwistEndings.Game.Core;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Storage;

namespace TwistEndings.Game.Tests.Core;

public class SaveStoreTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "twist-sql-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;
    private SQLHandler _store = null!;

    private static readonly SQLHandler.Settings Keys = new("SystemData", "TempData");
    private static readonly SQLHandler.SystemSQLTitles Titles = new("ExistTempSlots");

    public SaveStoreTests()
    {
        Directory.CreateDirectory(_dataDir);
        _host = Start();
    }

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(contentRoot: TestPaths.Content, dataDir: _dataDir);
        var c = host.World.RootContainer;
        c.Bind<CommandHandler>().NonLazy();
        c.Bind<SQLHandler>().NonLazy().WithArguments(Keys, Titles);
        c.Build();
        _store = c.Resolve<SQLHandler>();
        host.RunUntil(() => _store.InitDone, 5, "the save store loads");
        return host;
    }

    private void Restart()
    {
        _host.Dispose();
        _host = Start();
    }

    private SaveFile File => _host.App.SaveFile;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDir, true);
    }

    [Fact]
    public void Loading_logs_once_and_listeners_see_init_done_still_false()
    {
        _host.Dispose();
        bool? seen = null;
        void Listener() => seen = SQLHandler.Instance!.InitDone;
        SQLHandler.OnInitDone += Listener;
        try { _host = Start(); }
        finally { SQLHandler.OnInitDone -= Listener; }
        Assert.False(seen);
        Assert.True(_store.InitDone);
        Assert.Single(_host.Logs.Lines, l => l == "SaveHandler Init Done");
    }

    [Fact]
    public void Setting_a_value_twice_writes_once_and_values_survive_a_restart()
    {
        var writes = File.WriteCount;
        _store.SetSystemData("door", true);
        _store.SetSystemData("door", true);
        Assert.Equal(writes + 1, File.WriteCount);
        _store.SetSystemData("ticks", new HashSet<int> { 0, 2, 5 });
        _store.SetTempData("lamp", false, 3);

        Restart();
        Assert.True(_store.GetSystemData("door", false));
        Assert.Equal(new HashSet<int> { 0, 2, 5 }, _store.GetSystemData("ticks", new HashSet<int>()));
        Assert.False(_store.GetTempData("lamp", true, 3));
        Assert.Equal("[0,2,5]", _store.SystemDataDic["ticks"]);
    }

    [Fact]
    public void The_first_write_into_a_slot_lists_the_slot_then_writes_the_temp_table()
    {
        var writes = File.WriteCount;
        _store.SetTempData("a", true, 7);
        Assert.Equal(writes + 2, File.WriteCount);
        Assert.Equal("[7]", _store.SystemDataDic["ExistTempSlots"]);
        _store.SetTempData("a", true, 7);
        Assert.Equal(writes + 2, File.WriteCount);
    }

    [Fact]
    public void Reading_a_missing_slot_gives_the_default_and_creates_nothing_and_deleting_it_writes_nothing()
    {
        var writes = File.WriteCount;
        Assert.True(_store.GetTempData("x", true, 9));
        Assert.False(_store.TempDataDic.ContainsKey(9));
        _store.DeleteTempData(9);
        Assert.Equal(writes, File.WriteCount);
    }

    [Fact]
    public void Clearing_slots_and_all_data()
    {
        _store.SetSystemData("unique", true);
        _store.SetTempData("a", true, 1);
        _store.SetTempData("b", true, 2);
        _store.DeleteTempData(1);
        Assert.Equal("[2]", _store.SystemDataDic["ExistTempSlots"]);
        Assert.True(_store.GetSystemData("unique", false)); // system data stays when a slot is cleared

        _store.DeleteAllData();
        Assert.Empty(_store.SystemDataDic);
        Assert.Empty(_store.TempDataDic);
        Restart();
        Assert.False(_store.GetSystemData("unique", false));
        Assert.True(_store.GetTempData("b", true, 2));
    }

    [Fact]
    public void A_stored_text_of_another_type_fails_the_call_with_a_clear_log_line()
    {
        _store.SetSystemData("door", true);
        var ex = Assert.Throws<SaveStoreException>(() => _store.GetSystemData("door", new List<int>()));
        Assert.Contains("door", ex.Message);
        Assert.True(_host.Logs.Contains("Saved state 'door' (true) is not a List`1"));
    }

    [Fact]
    public void An_unreadable_entry_costs_only_itself_and_the_file_is_kept_aside()
    {
        _store.SetSystemData("door", true);
        _store.SetTempData("lamp", false, 3);
        _host.Dispose();
        var path = Path.Combine(_dataDir, "save.json");
        var damaged = System.IO.File.ReadAllText(path).Replace("\"door\":\"true\"", "\"door\":\"true\",\"bad\":7", StringComparison.Ordinal);
        Assert.Contains("\"bad\":7", damaged);
        System.IO.File.WriteAllText(path, damaged);

        _host = Start();
        Assert.True(_store.GetSystemData("door", false));
        Assert.False(_store.GetTempData("lamp", true, 3));
        Assert.False(_store.SystemDataDic.ContainsKey("bad"));
        Assert.Equal(damaged, System.IO.File.ReadAllText(Assert.Single(Directory.GetFiles(_dataDir, "save.json.corrupt-*"))));
        Assert.Contains(_host.Logs.Lines, l => l.Contains("Saved table 'SystemData' could not be read whole") && l.Contains("left out 1"));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_state_in_memory_and_the_next_write_saves_it()
    {
        _store.SetSystemData("door", true);
        System.IO.File.Delete(Path.Combine(_dataDir, "save.json"));
        Directory.CreateDirectory(Path.Combine(_dataDir, "save.json"));

        _store.SetSystemData("lamp", true);          // no exception reaches the caller
        _store.SetTempData("cat", true, 2);
        Assert.True(_store.GetSystemData("lamp", false));
        Assert.Contains(_host.Logs.Lines, l => l.Contains("Could not write the save file save.json"));

        Directory.Delete(Path.Combine(_dataDir, "save.json"));
        _store.SetSystemData("window", true);
        Restart();
        Assert.True(_store.GetSystemData("door", false));
        Assert.True(_store.GetSystemData("lamp", false));
        Assert.True(_store.GetTempData("cat", false, 2));
    }
}
