/*
 * Checks the keyed save file: typed values round trip, each save reaches the disk at once, and
 * missing keys, wrong types, damaged files and failed writes each give a distinct outcome. Every
 * case works in its own temporary folder, and a second SaveFile or host on that folder stands for
 * the next run. Theories that know the type only at run time go through Invoke, which calls the
 * generic Save and Load by reflection. Unlike the preferences, this store throws when a write
 * fails and writes again even when the value is unchanged.
 */
using System.Reflection;
using TwistEndings.Runtime.Storage;

namespace TwistEndings.Runtime.Tests.Storage;

public record LevelRecord(int Level, string Title, bool Won);

/// <summary>
/// Keeps its data in public fields, not properties, so the round trip fails if the serialiser
/// handles properties alone.
/// </summary>
public struct FieldStruct
{
    public int Id;
    public bool Seen;
}

/// <summary>
/// An instance whose Next points to itself has no finite JSON form, which gives the serialisation
/// test a value that must fail.
/// </summary>
public sealed class SelfLoop
{
    public SelfLoop? Next;
}

public class SaveFileTests : IDisposable
{
    private readonly TempDataDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The values include non-ASCII and negative integer keys, an empty inner dictionary, and
    /// long.MaxValue, which would lose digits if it passed through a double.
    /// </summary>
    public static TheoryData<string, object> TypedValues => new()
    {
        { "system dictionary", new Dictionary<string, string> { ["door"] = "true", ["cp1"] = "[0,2,5]", ["名字"] = "\"x\"" } },
        { "temp dictionary by slot", new Dictionary<int, Dictionary<string, string>> { [3] = new() { ["a"] = "false" }, [-1] = new() } },
        { "progress dictionary", new Dictionary<string, int> { ["nowlockLevel"] = 4, ["starislock12"] = 1 } },
        { "list of int", new List<int> { 3, 1, 2 } },
        { "set of int", new HashSet<int> { 0, 2, 5 } },
        { "record", new LevelRecord(7, "第七关", true) },
        { "records in a dictionary", new Dictionary<string, LevelRecord> { ["7"] = new(7, "第七关", false) } },
        { "struct with fields", new FieldStruct { Id = 9, Seen = true } },
        { "bool", true },
        { "int", -42 },
        { "long", long.MaxValue },
        { "float", 0.1f },
        { "string", "line1\nline2 \"q\" \u00e9" },
    };

    [Theory]
    [MemberData(nameof(TypedValues))]
    public void Typed_values_round_trip_across_a_restart(string what, object value)
    {
        // The label only names the case in the test output.
        _ = what;
        // The static type here is object, so the runtime type is passed on as the type argument.
        // The using ends the first run before the second begins.
        using (var first = _dir.Start()) Invoke(first.App.SaveFile, "Save", value.GetType(), "key", value);
        using var second = _dir.Start();
        var loaded = Invoke(second.App.SaveFile, "Load", value.GetType(), "key");
        Assert.Equal(value, loaded);
        // Collections are compared by their contents above, so the concrete type needs a check of
        // its own.
        Assert.Equal(value.GetType(), loaded!.GetType());
    }

    /// <summary>
    /// Picks the generic overload by name and argument count: Load with one argument has no
    /// default, with two it has one. Single throws if no overload or more than one fits, so adding
    /// another generic overload with the same count breaks these tests.
    /// </summary>
    private static object? Invoke(SaveFile file, string name, Type t, params object[] args)
    {
        var method = typeof(SaveFile).GetMethods()
            .Single(m => m.Name == name && m.IsGenericMethodDefinition && m.GetParameters().Length == args.Length)
            .MakeGenericMethod(t);
        // Reflection wraps whatever the called method throws. Unwrapping it lets Assert.Throws see
        // the SaveFileException, as in a direct call.
        try { return method.Invoke(file, args); }
        catch (TargetInvocationException ex) { throw ex.InnerException!; }
    }

    [Fact]
    public void Each_save_is_on_disk_at_once_and_replaces_only_its_key()
    {
        var save = new SaveFile(_dir.Path);
        save.Save("GameSaveDic", new Dictionary<string, int> { ["nowlockLevel"] = 0 });
        save.Save("SystemData", new Dictionary<string, string> { ["x"] = "true" });
        save.Save("GameSaveDic", new Dictionary<string, int> { ["nowlockLevel"] = 1 });

        var reader = new SaveFile(_dir.Path);
        Assert.Equal(1, reader.Load<Dictionary<string, int>>("GameSaveDic")["nowlockLevel"]);
        Assert.Equal("true", reader.Load<Dictionary<string, string>>("SystemData")["x"]);
        // Both keys share one file, and no temporary or extra file stays beside it.
        Assert.Equal(new[] { "save.json" }, _dir.FileNames());
    }

    [Fact]
    public void Saving_the_same_value_twice_writes_the_file_twice()
    {
        var save = new SaveFile(_dir.Path);
        save.Save("k", 1);
        save.Save("k", 1);
        // An equal value is not skipped here, in contrast to the preferences, where a repeated set
        // writes nothing.
        Assert.Equal(2, save.WriteCount);
    }

    [Fact]
    public void Loading_a_missing_key_fails_clearly_unless_a_default_is_given()
    {
        var save = new SaveFile(_dir.Path);
        // Both failures have the same cause for the caller, but the message tells a missing file
        // from a file that lacks the key.
        var noFile = Assert.Throws<SaveFileException>(() => save.Load<int>("GameSaveDic"));
        Assert.Equal(SaveFileError.MissingKey, noFile.Error);
        Assert.Contains("'GameSaveDic'", noFile.Message);
        Assert.Contains("there is no save.json yet", noFile.Message);

        save.Save("other", 1);
        var noKey = Assert.Throws<SaveFileException>(() => save.Load<int>("GameSaveDic"));
        Assert.Equal("The key 'GameSaveDic' was not found in save.json", noKey.Message);

        Assert.Equal(17, save.Load("GameSaveDic", 17));
        // Loading with a default must not store that default.
        Assert.False(save.KeyExists("GameSaveDic"));
    }

    /// <summary>
    /// Each row holds a stored value and a type it cannot be read as. 3,000,000,000 is a whole
    /// number but exceeds int.MaxValue, 2,147,483,647, so it must fail and not wrap around.
    /// </summary>
    public static TheoryData<string, object?, Type> Mismatches => new()
    {
        { "text read as int", "abc", typeof(int) },
        { "fraction read as int", 1.5, typeof(int) },
        { "too large for int", 3_000_000_000L, typeof(int) },
        { "bool read as string", true, typeof(string) },
        { "null read as int", null, typeof(int) },
        { "list read as dictionary", new List<int> { 1 }, typeof(Dictionary<string, string>) },
        { "dictionary read as list", new Dictionary<string, string> { ["a"] = "b" }, typeof(List<int>) },
        { "string values read as int values", new Dictionary<string, string> { ["a"] = "b" }, typeof(Dictionary<string, int>) },
        { "text keys read as int keys", new Dictionary<string, int> { ["a"] = 1 }, typeof(Dictionary<int, int>) },
    };

    /// <summary>
    /// The stored null counts as a present key, so it gives WrongType, not MissingKey. For the load
    /// with a default, a string needs a literal because it has no parameterless constructor for
    /// Activator to call.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_value_that_does_not_parse_as_the_type_fails_with_a_clear_exception(string what, object? stored, Type asked)
    {
        _ = what;
        var save = new SaveFile(_dir.Path);
        save.Save<object?>("key", stored);

        var ex = Assert.Throws<SaveFileException>(() => Invoke(save, "Load", asked, "key"));
        Assert.Equal(SaveFileError.WrongType, ex.Error);
        Assert.Equal("key", ex.Key);
        Assert.StartsWith("The value under the key 'key' in save.json is not a ", ex.Message);

        // A default is only for a missing key: it never hides a value of another type.
        var withDefault = Assert.Throws<SaveFileException>(() =>
            Invoke(save, "Load", asked, "key", asked == typeof(string) ? "" : Activator.CreateInstance(asked)!));
        Assert.Equal(SaveFileError.WrongType, withDefault.Error);
    }

    [Fact]
    public void The_type_named_in_the_message_is_readable()
    {
        var save = new SaveFile(_dir.Path);
        save.Save("k", "text");
        var ex = Assert.Throws<SaveFileException>(() => save.Load<Dictionary<int, List<string>>>("k"));
        // Generic arguments are spelled out at every level with their runtime names, so int
        // appears as Int32.
        Assert.Contains("is not a Dictionary<Int32,List<String>>", ex.Message);
    }

    [Fact]
    public void A_value_that_cannot_be_serialised_fails_and_leaves_the_file_alone()
    {
        var save = new SaveFile(_dir.Path);
        // Gives the file some content first, so the comparison at the end can show that the failed
        // save did not touch it.
        save.Save("k", 1);
        var before = File.ReadAllText(save.FilePath);
        var loop = new SelfLoop();
        loop.Next = loop;

        var ex = Assert.Throws<SaveFileException>(() => save.Save("loop", loop));
        Assert.Equal(SaveFileError.NotSerialisable, ex.Error);
        // The failed key must not linger in memory either, or a later save would trip over it
        // again.
        Assert.False(save.KeyExists("loop"));
        Assert.Equal(before, File.ReadAllText(save.FilePath));
    }

    [Fact]
    public void Keys_and_the_file_can_be_deleted_and_that_lasts()
    {
        var save = new SaveFile(_dir.Path);
        Assert.False(save.FileExists());
        save.Save("a", 1);
        save.Save("b", 2);
        Assert.True(save.FileExists());
        save.DeleteKey("a");
        save.DeleteKey("missing");

        // A fresh instance shows that the deletion reached the disk and that deleting an unknown
        // key did no harm.
        var reopened = new SaveFile(_dir.Path);
        Assert.True(reopened.FileExists());
        Assert.False(reopened.KeyExists("a"));
        Assert.True(reopened.KeyExists("b"));

        reopened.DeleteFile();
        Assert.False(reopened.FileExists());
        // DeleteFile also empties the values in memory; otherwise the next save would bring "b"
        // back.
        Assert.False(reopened.KeyExists("b"));
        Assert.False(File.Exists(_dir.File("save.json")));
        Assert.False(new SaveFile(_dir.Path).FileExists());
    }

    /// <summary>
    /// The cases cover invalid, empty and truncated text, a missing formatVersion, a version other
    /// than 1, "values" that is absent or an array, a duplicate key and a root that is not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("{\"formatVersion\":1,\"values\":{\"GameSaveDic\":{\"nowlockLevel\":")]
    [InlineData("{\"values\":{}}")]
    [InlineData("{\"formatVersion\":2,\"values\":{}}")]
    [InlineData("{\"formatVersion\":1}")]
    [InlineData("{\"formatVersion\":1,\"values\":[]}")]
    [InlineData("{\"formatVersion\":1,\"values\":{\"a\":1,\"a\":2}}")]
    [InlineData("\"just a string\"")]
    public void A_corrupt_save_file_is_moved_aside_logged_and_the_game_starts_empty(string content)
    {
        File.WriteAllText(_dir.File("save.json"), content);

        using var host = _dir.Start();
        var save = host.App.SaveFile;
        Assert.Empty(save.Keys);
        // After the move the store behaves as if nothing had ever been saved, so a load with a
        // default succeeds.
        Assert.False(save.FileExists());
        Assert.Equal(0, save.Load("GameSaveDic", 0));

        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "save.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(host.Logs.Lines, l => l.Contains("save file save.json is unusable")
                                              && l.Contains("Moved it aside to " + Path.GetFileName(aside)));

        // Saving must work again straight after the rejected file was set aside.
        save.Save("GameSaveDic", 5);
        Assert.Equal(5, new SaveFile(_dir.Path).Load<int>("GameSaveDic"));
    }

    [Fact]
    public void A_write_cut_short_by_a_crash_leaves_the_last_complete_save()
    {
        var save = new SaveFile(_dir.Path);
        save.Save("GameSaveDic", new Dictionary<string, int> { ["nowlockLevel"] = 3 });
        File.WriteAllText(_dir.File("save.json.tmp"), "{\"formatVersion\":1,\"values\":{\"GameSaveDic\":{\"nowlo");

        // Only the temporary file is torn, so startup deletes it and loads the complete save.json,
        // with nothing moved aside as corrupt.
        using var host = _dir.Start();
        Assert.Equal(3, host.App.SaveFile.Load<Dictionary<string, int>>("GameSaveDic")["nowlockLevel"]);
        Assert.False(File.Exists(_dir.File("save.json.tmp")));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void No_temporary_file_is_left_after_saves()
    {
        var save = new SaveFile(_dir.Path);
        for (var i = 0; i < 5; i++) save.Save("k" + i, i);
        // Each of the five saves rewrites the file, so a temporary file left by any of them would
        // be listed here.
        Assert.Equal(new[] { "save.json" }, _dir.FileNames());
    }

    [Fact]
    public void A_failed_write_throws_and_the_values_go_out_with_the_next_write()
    {
        using var host = _dir.Start();
        var save = host.App.SaveFile;
        // A folder at the file's path makes the write fail. It is created after the host starts,
        // so loading is not affected.
        Directory.CreateDirectory(_dir.File("save.json"));

        var ex = Assert.Throws<SaveFileException>(() => save.Save("a", 1));
        Assert.Equal(SaveFileError.WriteFailed, ex.Error);
        Assert.Contains(host.Logs.Lines, l => l.Contains("Could not write the save file save.json"));

        Directory.Delete(_dir.File("save.json"));
        // The value of "a" stayed in memory although its save threw, so this write carries both
        // keys.
        save.Save("b", 2);
        var reopened = new SaveFile(_dir.Path);
        Assert.Equal(1, reopened.Load<int>("a"));
        Assert.Equal(2, reopened.Load<int>("b"));
    }
}
