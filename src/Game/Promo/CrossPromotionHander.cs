using System.Collections.Concurrent;
using System.Text.Json;
using R3;
using StbImageSharp;
using TwistEndings.Game.ServerClient;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.HostSystem;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Promo;

/// <summary>
/// The maker's other games on the game's own screens: the promotion list (built in, or the cached
/// "CPData"), their pictures (downloaded once, kept in the data folder under the upper-case MD5 of the
/// link), image slots filled by a weighted draw that favours games not shown for a while, and taps that
/// open the store page and, when the entry asks, are reported to the game server.
/// Threads: <see cref="Initialize"/> runs on a background task; pictures arrive on the frame thread.
/// </summary>
public static partial class CrossPromotionHander
{
    public const string GAME_NAME = "KPRWD_IOS";
    public const string CPDataKey = "CPData";
    public const int TapRequestId = 2;

    private static readonly object Gate = new();
    /// <summary>Pictures larger than this (in bytes, or in pixels a side) are not promotion icons: refused.</summary>
    internal const int MaxPictureBytes = 8 << 20;
    internal const int MaxPictureSide = 4096;

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20), MaxResponseContentBufferSize = MaxPictureBytes };
    private static readonly JsonSerializerOptions FieldOptions = new() { IncludeFields = true };
    private static readonly Subject<string> onCrossPromotionClick = new();

    private static readonly WorldSlot<PromoSettings> LinksSlot = new(() => PromoSettings.Default);
    private static PromoSettings _links { get => LinksSlot.Value; set => LinksSlot.Value = value; }
    private static readonly WorldSlot<Preferences?> PrefsSlot = new();
    private static Preferences? _prefs { get => PrefsSlot.Value; set => PrefsSlot.Value = value; }
    private static readonly WorldSlot<AppServices?> AppSlot = new();
    private static AppServices? _app { get => AppSlot.Value; set => AppSlot.Value = value; }
    private static readonly WorldSlot<int> RunSlot = new();
    private static int _run { get => RunSlot.Value; set => RunSlot.Value = value; }
    private static readonly WorldSlot<bool> DownloadSlot = new(() => true);
    private static bool _download { get => DownloadSlot.Value; set => DownloadSlot.Value = value; }

    private static readonly WorldSlot<List<CrossPromotionData>> CpDataSlot = new(() => new List<CrossPromotionData>());
    public static List<CrossPromotionData> cpData { get => CpDataSlot.Value; set => CpDataSlot.Value = value; }
    private static readonly WorldSlot<Dictionary<string, float>> IdealProbDicSlot = new(() => new Dictionary<string, float>());
    public static Dictionary<string, float> idealProbDic { get => IdealProbDicSlot.Value; set => IdealProbDicSlot.Value = value; }
    private static readonly WorldSlot<Dictionary<string, int>> AdCounterDicSlot = new(() => new Dictionary<string, int>());
    public static Dictionary<string, int> adCounterDic { get => AdCounterDicSlot.Value; set => AdCounterDicSlot.Value = value; }

    /// <summary>Per game, one slot per picture link; a slot stays null until its picture has loaded.</summary>
    private static readonly WorldSlot<Dictionary<string, Sprite?[]>> CpSpriteDicSlot = new(() => new Dictionary<string, Sprite?[]>());
    public static Dictionary<string, Sprite?[]> cpSpriteDic { get => CpSpriteDicSlot.Value; set => CpSpriteDicSlot.Value = value; }

    /// <summary>Raised on the frame thread when a picture of the given slot has loaded.</summary>
    public static event Action<int>? PictureLoaded;

    /// <summary>The name of every promoted game that is tapped.</summary>
    public static Observable<string> OnCrossPromotionClick => onCrossPromotionClick;

    /// <summary>A number drawn uniformly from [0, 1], both ends included (tests fix it).</summary>
    internal static Func<float> DrawUnit = () => Random.Shared.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>A new run of the game: its links, preferences and data folder; nothing loaded yet.</summary>
    /// <param name="download">False: pictures come only from the cache (a run without network).</param>
    public static void Configure(PromoSettings links, Preferences prefs, AppServices app, bool download = true)
    {
        lock (Gate)
        {
            _download = download;
            _links = links;
            _prefs = prefs;
            _app = app;
            _run++;
            PictureLoaded = null;
            cpData = new List<CrossPromotionData>();
            idealProbDic = new Dictionary<string, float>();
            adCounterDic = new Dictionary<string, int>();
            cpSpriteDic = new Dictionary<string, Sprite?[]>();
        }
    }

    public static void Initialize() => UseLocalData();

    public static List<CrossPromotionData> DefaultList() => new()
    {
        new CrossPromotionData
        {
            GameName = "MVZN",
            ImageUrlList = new List<string> { _links.BannerUrl, _links.IconUrl },
            JumpUrl = _links.StoreUrl,
            Prob = 100,
            Analyze = false,
        },
    };

    public static void UseLocalData()
    {
        Log.Info("UseLocalData");
        var list = DefaultList();
        var local = _prefs?.GetString(CPDataKey, "") ?? "";
        Log.Info("UseLocalData.local = " + local);
        if (local.Length > 0)
        {
            try
            {
                list = ParseList(local);
            }
            catch (Exception ex) when (ex is JsonException or FormatException)
            {
                Log.Error($"The cached promotion list \"{CPDataKey}\" does not parse ({ex.Message}); no promotion this run");
                return;
            }
        }
        InitCPData(list);
    }

    /// <summary>A promotion list from the game server: used and cached when its code is 1, else the local list.</summary>
    public static void UseRemoteData(MySocketResponse resp)
    {
        Log.Info("UseRemoteData");
        if (resp.RESPONSE_ID != MySocketResponse.SuccessId)
        {
            UseLocalData();
            return;
        }
        List<CrossPromotionData> list;
        try
        {
            list = ParseList(resp.RESPONSE_CONTENT);
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            Log.Error("The server's promotion list does not parse: " + ex.Message);
            return;
        }
        _prefs?.SetString(CPDataKey, resp.RESPONSE_CONTENT);
        InitCPData(list);
    }

    public static List<CrossPromotionData> ParseList(string? text)
    {
        var list = JsonSerializer.Deserialize<List<CrossPromotionData>>(text ?? "")
                   ?? throw new FormatException("the promotion list is null");
        foreach (var entry in list)
        {
            if (entry == null) throw new FormatException("the promotion list has an empty entry");
            entry.GameName ??= "";
            entry.ImageUrlList ??= new List<string>();
            entry.JumpUrl ??= "";
        }
        return list;
    }

    public static void InitCPData(List<CrossPromotionData> data)
    {
        Log.Info("InitCPData");
        int run;
        lock (Gate)
        {
            run = _run;
            cpData = data;
            cpSpriteDic = new Dictionary<string, Sprite?[]>();
            var ideal = new Dictionary<string, float>();
            var counters = new Dictionary<string, int>();
            foreach (var entry in data)
            {
                if (!ideal.TryAdd(entry.GameName, entry.Prob))
                {
                    Log.Error($"The promotion list names {entry.GameName} twice; no promotion this run");
                    idealProbDic = ideal;
                    adCounterDic = counters;
                    return;
                }
                counters[entry.GameName] = 0;
            }
            idealProbDic = ideal;
            adCounterDic = counters;
            foreach (var entry in data) cpSpriteDic[entry.GameName] = new Sprite?[entry.ImageUrlList.Count];
        }
        foreach (var entry in data)
            for (var i = 0; i < entry.ImageUrlList.Count; i++)
                GetSprite(entry.ImageUrlList[i], i, entry.GameName, run);
    }

    /// <summary>The cache file of a picture link: the data folder + "/" + the upper-case MD5 of the link.</summary>
    public static string CacheFileFor(string url) =>
        (_app?.DataDir ?? Path.GetTempPath()).TrimEnd('/', '\\') + "/" + WireCrypto.ComputeMD5(url);

    private static void GetSprite(string url, int index, string name, int run)
    {
        string file;
        try
        {
            file = CacheFileFor(url);
        }
        catch (ArgumentException)
        {
            Log.Warning($"Promotion picture {index} of {name} has no link");
            return;
        }
        Log.Info("filePath = " + file);
        Log.Info("url = " + url);
        _ = Load(url, file, index, name, run);
    }

    // One load per cache file at a time: two entries may share a link, and two writers of one file would trip over each other.
    private static readonly ConcurrentDictionary<string, Lazy<Task<ImageData?>>> InFlight = new();

    private static async Task Load(string url, string file, int index, string name, int run)
    {
        var load = InFlight.GetOrAdd(file, f => new Lazy<Task<ImageData?>>(() => Task.Run(() => LoadPicture(url, f))));
        ImageData? image;
        try
        {
            image = await load.Value.ConfigureAwait(false);
        }
        finally
        {
            InFlight.TryRemove(new KeyValuePair<string, Lazy<Task<ImageData?>>>(file, load));
        }
        if (image == null) return;
        var sprite = new Sprite("promo/" + name + "/" + index, image);
        FrameDispatcher.PostTask(() =>
        {
            lock (Gate)
            {
                if (run != _run || !cpSpriteDic.TryGetValue(name, out var slots) || index >= slots.Length) return;
                slots[index] = sprite;
            }
            PictureLoaded?.Invoke(index);
        });
    }

    /// <summary>The picture from its cache file, else downloaded (and then cached); null when it cannot be had.</summary>
    private static async Task<ImageData?> LoadPicture(string url, string file)
    {
        // The list can come from outside (a cached server answer): only web links are fetched.
        if (!LinkRules.IsOpenable(url, out var reason))
        {
            Log.Warning($"The promotion picture link is not fetched ({reason})");
            return null;
        }
        try
        {
            var cached = AtomicFile.ReadIfExists(file);
            if (cached != null)
            {
                var fromCache = Decode(cached);
                if (fromCache != null) return fromCache;
                // A cache file that does not decode (cut short, overwritten) would hide the game for good.
                Log.Warning($"The cached picture {Path.GetFileName(file)} does not decode; deleted, fetching it again");
                File.Delete(file);
            }
            if (!_download)
            {
                Log.Info($"The promotion picture {url} is not cached; no downloads in this run");
                return null;
            }
            var bytes = await Http.GetByteArrayAsync(url).ConfigureAwait(false);
            var image = Decode(bytes);
            if (image == null)
            {
                Log.Warning($"The promotion picture {url} is not a picture");
                return null;
            }
            try
            {
                AtomicFile.Write(file, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The promotion picture {url} could not be cached: {ex.Message}");
            }
            return image;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException
                                       or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"The promotion picture {url} could not be loaded: {ex.Message}");
            return null;
        }
    }

    private static ImageData? Decode(byte[] bytes)
    {
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0
                    || info.Value.Width > MaxPictureSide || info.Value.Height > MaxPictureSide) return null;
            }
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return img.Width > 0 && img.Height > 0 ? new ImageData(img.Width, img.Height, img.Data) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>A score for showing <paramref name="gameName"/>: its grown weight times a draw from [0, 1].</summary>
    public static float GetOrder(string gameName)
    {
        lock (Gate)
        {
            if (!idealProbDic.TryGetValue(gameName, out var p)) return float.MinValue;
            var c = adCounterDic.TryGetValue(gameName, out var n) ? n : 0;
            return (MathF.Pow(c, 1.5f) * p * 0.1f + p) * DrawUnit();
        }
    }

    /// <summary>Records a show of <paramref name="gameName"/>: its counter goes to 0, every other game's up by one.</summary>
    public static void UpdateAdOrder(string gameName)
    {
        lock (Gate)
        {
            if (!adCounterDic.ContainsKey(gameName)) return;
            foreach (var g in adCounterDic.Keys.ToArray()) adCounterDic[g] = g == gameName ? 0 : adCounterDic[g] + 1;
        }
    }

    /// <summary>The games that can fill slot <paramref name="index"/>, best score first (a draw each; ties keep list order).</summary>
    public static List<(string Name, Sprite Picture)> RankCandidates(int index)
    {
        List<(string Name, Sprite Picture)> candidates;
        lock (Gate)
        {
            candidates = cpSpriteDic
                .Where(e => e.Key != GAME_NAME && index < e.Value.Length && e.Value[index] != null)
                .Select(e => (e.Key, e.Value[index]!))
                .ToList();
        }
        return candidates.Select(c => (c, score: GetOrder(c.Name))).OrderByDescending(x => x.score).Select(x => x.c).ToList();
    }

    /// <summary>Fills the image elements with the ranked games' pictures of slot <paramref name="index"/>; elements without a game are hidden.</summary>
    public static void SetCpImage(IReadOnlyList<Image?> imgs, int index)
    {
        var ranked = RankCandidates(index);
        for (var i = 0; i < imgs.Count; i++)
        {
            var img = imgs[i];
            if (img == null) continue;
            if (i >= ranked.Count)
            {
                img.GameObject.SetActive(false);
                continue;
            }
            img.GameObject.SetActive(true);
            Show(img, ranked[i]);
        }
    }

    /// <summary>Fills one image element with the best-ranked game of slot <paramref name="index"/>; nothing when there is none.</summary>
    public static void SetCpImage(Image img, int index)
    {
        try
        {
            var ranked = RankCandidates(index);
            if (ranked.Count == 0) return;
            Show(img, ranked[0]);
            img.GameObject.SetActive(true);
        }
        catch (Exception)
        {
            // leaves the element as it was
        }
    }

    private static void Show(Image img, (string Name, Sprite Picture) game)
    {
        UpdateAdOrder(game.Name);
        img.Sprite = game.Picture;
        CPImageTap.Listen(img, game.Name);
    }

    /// <summary>A tap on a promoted game: its store page, the click stream, and a report when the entry asks for one.</summary>
    public static void OnTap(string gameName)
    {
        CrossPromotionData? entry;
        lock (Gate) entry = cpData.FirstOrDefault(e => e.GameName == gameName);
        if (entry == null) return;
        _app?.OpenLink(entry.JumpUrl);
        onCrossPromotionClick.OnNext(gameName);
        if (!entry.Analyze) return;
        var report = new CrossPromotionSubmitFormat { CODE = 0, ID = _app?.DeviceId ?? "", CONTENT1 = GAME_NAME, CONTENT2 = gameName };
        ClientController.SendRequest(new MySocketRequest(TapRequestId, JsonSerializer.Serialize(report, FieldOptions)), null, null, null);
    }
}
