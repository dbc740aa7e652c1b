using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Storage;

namespace TwistEndings.Game.Core;

/// <summary>
/// The player's progress: one dictionary of integers under string keys (levels, stars, endings,
/// items, tips), saved whole under "GameSaveDic" after every write. Also the gallery tables that map
/// gallery positions to item and ending numbers, and the pictures of all items and endings: unless the
/// scene gives them, they come from the item table ("Data/Items") and the ending table ("Data/Endings").
/// </summary>
public sealed class CQ : Component
{
    public const string SaveKey = "GameSaveDic";

    private static readonly WorldSlot<CQ?> InstanceSlot = new();

    /// <summary>
    /// Required: the progress store component, by the name the game's code reaches it. A view of state the current world owns,
    /// cleared when that world is disposed; never delete it as unused.
    /// </summary>
    public static CQ? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly WorldSlot<Dictionary<string, int>> ProgressSlot = new(() => new Dictionary<string, int>());
    private static readonly WorldSlot<SaveFile?> StoreSlot = new();
    private static readonly WorldSlot<SaveFile?> LoadedFromSlot = new();

    /// <summary>
    /// Required: the progress dictionary in memory, by the name the game's code reaches it. A view of state
    /// the current world owns: each world starts with an empty one, and disposing the world clears it.
    /// </summary>
    public static Dictionary<string, int> GameTempSaveDic { get => ProgressSlot.Value; set => ProgressSlot.Value = value; }

    /// <summary>Where the dictionary is saved; the running game's save file unless a test sets another (owned by the current world).</summary>
    public static SaveFile? Store { get => StoreSlot.Value; set => StoreSlot.Value = value; }

    public Sprite?[] items = Array.Empty<Sprite?>();
    public Sprite?[] ends = Array.Empty<Sprite?>();
    /// <summary>The item names, one a line ("item text"); split into <see cref="iteminfo"/>.</summary>
    public TextAsset? itemts;
    public string[] iteminfo = Array.Empty<string>();
    /// <summary>The ending names, one a line ("end text"); split into <see cref="endInfo"/>.</summary>
    public TextAsset? endts;
    public string[] endInfo = Array.Empty<string>();

#pragma warning disable RS0030 // CQ's static members are the game's progress entry; they read the running world's save file
    private static SaveFile? SaveFile => Store ?? GameWorld.Current?.Service<SaveFile>();
#pragma warning restore RS0030

    // the save file the dictionary in memory was read from: a second load from the same file would
    // throw away writes made in between
    private static SaveFile? LoadedFrom { get => LoadedFromSlot.Value; set => LoadedFromSlot.Value = value; }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Awake()
    {
        LoadProgress();
        instance = this;
        FillTablesFromCatalogs();
    }

    /// <summary>Gallery position tables and pictures by number, from the item and ending tables where the scene gives none.</summary>
    private void FillTablesFromCatalogs()
    {
        var resources = World.Service<ResourceStore>();
        if (resources == null) return;
        if (itemts == null && items.Length == 0 && resources.Load<Puzzle.ItemCatalog>(Puzzle.ItemCatalog.Path) is { } itemTable)
        {
            iteminfo = itemTable.Items.Select(i => i.Item.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            items = ByNumber(itemTable.Items.Select(i => (i.Item, i.Picture)));
        }
        if (endts == null && ends.Length == 0 && resources.Load<Puzzle.EndingCatalog>(Puzzle.EndingCatalog.Path) is { } endingTable)
        {
            endInfo = endingTable.Endings.Select(e => e.Ending.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            ends = ByNumber(endingTable.Endings.Select(e => (e.Ending, e.Picture)));
        }
    }

    private static Sprite?[] ByNumber(IEnumerable<(int Number, Sprite? Picture)> rows)
    {
        var list = rows.Where(r => r.Number >= 0).ToList();
        var pictures = new Sprite?[list.Count == 0 ? 0 : list.Max(r => r.Number) + 1];
        foreach (var (number, picture) in list) pictures[number] = picture;
        return pictures;
    }

    protected override void OnEnable() => instance = this;

    protected override void Start()
    {
        World.MarkSurvivesSceneChange(GameObject);
        instance = this;
        if (itemts != null) iteminfo = itemts.Text.Split('\n');
        if (endts != null) endInfo = endts.Text.Split('\n');
    }

    /// <summary>
    /// Reads the stored dictionary into memory unless it was already read from the current save file.
    /// The game scene does this before its container builds, so that the tutorial choice made there sees
    /// the stored progress; the component's wake then finds it loaded.
    /// </summary>
    public static void LoadProgress()
    {
        var file = SaveFile;
        if (file != null && ReferenceEquals(file, LoadedFrom)) return;
        GameTempSaveDic = LoadDictionary(file);
        LoadedFrom = file;
    }

    private static Dictionary<string, int> LoadDictionary(SaveFile? file)
    {
        if (file == null) return new Dictionary<string, int>();
        try
        {
            return file.Load(SaveKey, new Dictionary<string, int>());
        }
        catch (SaveFileException ex)
        {
            // keep the file as it is before the next write replaces it, and every value that reads
            var copy = file.KeepCopy();
            var kept = file.LoadReadableEntries<int>(SaveKey, out var lost);
            Log.Error($"Progress could not be read whole ({ex.Message}); kept {kept.Count} value(s), "
                      + (lost < 0 ? "the rest was not a dictionary" : $"left out {lost}")
                      + (copy != null ? $"; the file as it was is kept as {copy}" : "; no copy of the file could be kept"));
            return kept;
        }
    }

    /// <summary>Sets a value and saves the dictionary; when the disk fails, the value still holds for this run.</summary>
    public static void SaveGameDic(string key, int value)
    {
        GameTempSaveDic[key] = value;
        if (SaveFile is { } file) SaveFailures.Write(() => file.Save(SaveKey, GameTempSaveDic), "progress");
    }

    public static int LoadGameData(string key) => LoadGameData(key, 0);

    public static int LoadGameData(string key, int defaltValue) =>
        GameTempSaveDic.TryGetValue(key, out var v) ? v : defaltValue;

    public static bool checkKeyExist(string key) => GameTempSaveDic.ContainsKey(key);

    public int GetItemIndexSpriteIndex(int index) => int.Parse(iteminfo[index].Trim());

    public int GetEndIndexSpriteIndex(int index) => int.Parse(endInfo[index].Trim());
}
