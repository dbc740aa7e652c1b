using TwistEndings.Runtime;
using System.Text.Json;
using R3;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Storage;

namespace TwistEndings.Game.Core;

public sealed class SaveStoreException : Exception
{
    public SaveStoreException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The saved states of scene objects and checkpoints: one system dictionary shared by the whole game
/// and temp dictionaries in numbered slots (one per level), every value JSON text under a string ID.
/// Every real change rewrites its dictionary in the save file at once; an unchanged value writes nothing.
/// </summary>
public sealed class SQLHandler : IInitializable
{
    public sealed record Settings(string SystemDataTableName, string TempDataTableTitle);

    public sealed record SystemSQLTitles(
        string ExistTempDataSlotsTitle,
        string ADLocationCodeTitle = "",
        string BackgroundMusicVolumeTitle = "",
        string EffectSoundVolumeTitle = "");

    private static readonly WorldSlot<SQLHandler?> InstanceSlot = new();

    /// <summary>
    /// Required: the save store of object states, by the name the game's code reaches it. A view of state the current world owns,
    /// cleared when that world is disposed; never delete it as unused.
    /// </summary>
    public static SQLHandler? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    public static event Action? OnInitDone;

    [Inject] public CommandHandler _ch = null!;
    [Inject] public SaveFile _saveFile = null!;

    private readonly Settings _settings;

    public SQLHandler(Settings settings, SystemSQLTitles systemTitles)
    {
        _settings = settings;
        SystemTitles = systemTitles;
        Instance = this;
    }

    public SystemSQLTitles SystemTitles { get; }
    public Dictionary<string, string> SystemDataDic { get; private set; } = new();
    public Dictionary<int, Dictionary<string, string>> TempDataDic { get; private set; } = new();
    public bool InitDone { get; private set; }

    /// <summary>
    /// Counts the deletions (a slot, or all data). Whoever keeps a copy of stored values (checkpoints)
    /// compares it to know that the copy may be stale and must be read again.
    /// </summary>
    public int DeletionCount { get; private set; }

    public void Initialize()
    {
        var load = Observable.EveryUpdate().Take(1).Select(_ =>
        {
            SystemDataDic = LoadTable<Dictionary<string, string>, string>(_settings.SystemDataTableName, entries => entries);
            TempDataDic = LoadTable<Dictionary<int, Dictionary<string, string>>, Dictionary<string, string>>(_settings.TempDataTableTitle, SlotsOf);
            return Unit.Default;
        }).Do(onCompleted: r =>
        {
            if (r.IsFailure) return;
            Log.Info("SaveHandler Init Done");
            OnInitDone?.Invoke();
            InitDone = true;
        });
        _ch.ExecuteCommand(load, CommandHandler.ExecuteType.AddToQueue);
    }

    private T LoadTable<T, TEntry>(string key, Func<Dictionary<string, TEntry>, T> fromReadable) where T : new()
    {
        try
        {
            return _saveFile.Load(key, new T());
        }
        catch (SaveFileException ex)
        {
            // the next write replaces the table: keep the file as it is, and every entry that reads
            var copy = _saveFile.KeepCopy();
            var kept = _saveFile.LoadReadableEntries<TEntry>(key, out var lost);
            Log.Error($"Saved table '{key}' could not be read whole ({ex.Message}); kept {kept.Count} entr(ies), "
                      + (lost < 0 ? "the rest was not a table" : $"left out {lost}")
                      + (copy != null ? $"; the file as it was is kept as {copy}" : "; no copy of the file could be kept"));
            return fromReadable(kept);
        }
    }

    private static Dictionary<int, Dictionary<string, string>> SlotsOf(Dictionary<string, Dictionary<string, string>> readable)
    {
        var slots = new Dictionary<int, Dictionary<string, string>>();
        foreach (var (key, slot) in readable)
            if (int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number))
                slots[number] = slot;
        return slots;
    }

    public void SetSystemData<T>(string ID, T value)
    {
        var json = Serialize(value);
        if (SystemDataDic.TryGetValue(ID, out var old) && old == json) return;
        SystemDataDic[ID] = json;
        SaveSystem();
    }

    public T GetSystemData<T>(string ID, T defaltValue) =>
        SystemDataDic.TryGetValue(ID, out var json) ? Parse<T>(ID, json) : defaltValue;

    public void SetTempData<T>(string ID, T value, int slotID)
    {
        var json = Serialize(value);
        if (!TempDataDic.TryGetValue(slotID, out var slot))
        {
            slot = new Dictionary<string, string>();
            TempDataDic[slotID] = slot;
            SetSystemData(SystemTitles.ExistTempDataSlotsTitle, TempDataDic.Keys.ToList());
        }
        if (slot.TryGetValue(ID, out var old) && old == json) return;
        slot[ID] = json;
        SaveTemp();
    }

    public T GetTempData<T>(string ID, T defaltValue, int slotID) =>
        TempDataDic.TryGetValue(slotID, out var slot) && slot.TryGetValue(ID, out var json) ? Parse<T>(ID, json) : defaltValue;

    public void DeleteTempData(int slotID)
    {
        if (!TempDataDic.Remove(slotID)) return;
        DeletionCount++;
        SetSystemData(SystemTitles.ExistTempDataSlotsTitle, TempDataDic.Keys.ToList());
        SaveTemp();
    }

    public void DeleteAllTempData()
    {
        foreach (var slot in TempDataDic.Keys.ToList()) DeleteTempData(slot);
    }

    public void DeleteAllData()
    {
        DeleteAllTempData();
        DeletionCount++;
        SystemDataDic.Clear();
        SaveSystem();
    }

    // a failed write leaves the change in memory; it goes out with the next write that works
    private void SaveSystem() => SaveFailures.Write(() => _saveFile.Save(_settings.SystemDataTableName, SystemDataDic), "object states");

    private void SaveTemp() => SaveFailures.Write(() => _saveFile.Save(_settings.TempDataTableTitle, TempDataDic), "object states");

    private static string Serialize<T>(T value) => JsonSerializer.Serialize(value, SaveFile.JsonOptions);

    private static T Parse<T>(string id, string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, SaveFile.JsonOptions)!;
        }
        catch (JsonException ex)
        {
            var message = $"Saved state '{id}' ({json}) is not a {typeof(T).Name}";
            Log.Error(message);
            throw new SaveStoreException(message, ex);
        }
    }
}
