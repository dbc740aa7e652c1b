using System.Globalization;
using R3;
using System.Text.Json;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Promo;
using TwistEndings.Game.ServerClient;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Storage;

namespace TwistEndings.Game.Ads;

/// <summary>
/// The advert brand weights and the adapter registry. Per advert type each brand has an ideal weight (from
/// the game server, cached in the preference "AdProb") and a counter of how often other brands were chosen
/// since it was; a brand's score grows with its counter. The tables are written on the frame thread.
/// </summary>
public sealed partial class AdvertismentManager
{
    public const string AdProbKey = "AdProb";
    public const int AdProbRequestId = 8;
    public const string AdProbRequestContent = "KPRWD_ADPROB_IOS";

    public readonly Dictionary<AdMethodAttribute, AdAdapter> adMethodsDic = new();
    public readonly Dictionary<AdPropertyAttribute, Func<bool>> adPropertiesDic = new();
    public Dictionary<AdType, Dictionary<string, float>> idealProbDic = new();
    public Dictionary<AdType, Dictionary<string, int>> adCounterDic = new();

    /// <summary>A number drawn uniformly from [0, 1], both ends included (tests fix it).</summary>
    internal static Func<float> DrawUnit = () => Random.Shared.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    private Preferences? Prefs => World.Service<Preferences>();

    /// <summary>Steps 2 to 7 of waking: the weights' request, the adapters, the tip listener, the hub listener.</summary>
    private void WakeWeightsAndAdapters()
    {
        Task.Run(InitProb);
        try
        {
            CollectAdapters();
            CallAdapters(AdMethodAttribute.MethodType.AdInit);
            _tipSubscription = OnGettingTip.Subscribe(showRewardVideo);
            GameSceneReferenceHandler.OnReferenceLinked += OnReferenceLinked;
            CallAdapters(AdMethodAttribute.MethodType.FullscreenVideoInit, AdMethodAttribute.MethodType.RewardVideoInit);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Advert adapter set-up failed");
        }
    }

    private void CollectAdapters()
    {
        foreach (var (key, adapter) in AdAdapters.RegisteredMethods())
        {
            if (!adMethodsDic.TryAdd(key, adapter)) Log.Error($"Advert adapter registration error: two adapters for {key}; the second is not used");
        }
        foreach (var (key, query) in AdAdapters.RegisteredProperties())
        {
            if (!adPropertiesDic.TryAdd(key, query)) Log.Error($"Advert adapter registration error: two readiness queries for {key}; the second is not used");
        }
    }

    private void CallAdapters(params AdMethodAttribute.MethodType[] types) => CallAdapters(types, Array.Empty<object?>());

    private void CallAdapters(AdMethodAttribute.MethodType[] types, object?[] args)
    {
        foreach (var (key, adapter) in adMethodsDic.ToArray())
            if (Array.IndexOf(types, key.Type) >= 0) adapter(args);
    }

    private void OnReferenceLinked()
    {
        Task.Run(() =>
        {
            try
            {
                CallAdapters(new[] { AdMethodAttribute.MethodType.BannerInit },
                    new object?[] { GameSceneReferenceHandler.Banner, GameSceneReferenceHandler.SystemCam });
                CallAdapters(new[] { AdMethodAttribute.MethodType.FeedInit },
                    new object?[] { GameSceneReferenceHandler.BUAd_FeedOnSuccess, GameSceneReferenceHandler.BUAd_FeedOnFail,
                        GameSceneReferenceHandler.FeedOnSetting, GameSceneReferenceHandler.SystemCam });
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Advert banner or feed adapter set-up failed");
            }
        });
        // Attached again at every link and never removed: n links, n log lines per start-panel close.
        GameSceneReferenceHandler.OnSettingPanelEnable += static () => { };
        GameSceneReferenceHandler.OnSettingPanelDisable += static () => { };
        GameSceneReferenceHandler.OnLevelFailTipButtonClick += static () => { };
        OnLevelSuccess.Subscribe(static _ => { });
        GameSceneReferenceHandler.OnLevelSuccessPanelClose += static () => { };
        OnLevelFail.Subscribe(static _ => { });
        GameSceneReferenceHandler.OnLevelFailPanelClose += static () => { };
        GameSceneReferenceHandler.OnStartPanelClose += static () => Log.Info("GameSceneReferenceHandler.OnStartPanelClose");
    }

    // ---- the weights ----

    private void InitProb()
    {
        var content = new MessageRequestFormat { REQUEST_ID = 0, REQUEST_CONTENT = AdProbRequestContent }.ToJson();
        ClientController.SendRequest(new MySocketRequest(AdProbRequestId, content), InitLocalProb, OnAdProbResponse, InitLocalProb);
    }

    private void OnAdProbResponse(MySocketResponse response)
    {
        if (response.RESPONSE_ID != MySocketResponse.SuccessId)
        {
            InitLocalProb();
            return;
        }
        try
        {
            var table = ParseWeights(response.RESPONSE_CONTENT);
            idealProbDic = table;
            adCounterDic = CountersFor(table);
            Prefs?.SetString(AdProbKey, response.RESPONSE_CONTENT);
            StartCrossPromotion();
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            Log.Warning("The server's advert weights are not usable: " + ex.Message);
            InitLocalProb();
        }
    }

    /// <summary>The weights from the cache "AdProb", else four empty tables; then the cross-promotion starts.</summary>
    public void InitLocalProb()
    {
        var cached = Prefs?.GetString(AdProbKey, "") ?? "";
        try
        {
            idealProbDic = cached.Length == 0
                ? new Dictionary<AdType, Dictionary<string, float>>
                {
                    [AdType.FullscreenVideo] = new(),
                    [AdType.RewardVideo] = new(),
                    [AdType.Banner] = new(),
                    [AdType.Feed] = new(),
                }
                : ParseWeights(cached);
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            Log.Error($"The cached advert weights \"{AdProbKey}\" do not parse ({ex.Message}); the weights stay as they were");
            return;
        }
        adCounterDic = CountersFor(idealProbDic);
        StartCrossPromotion();
    }

    private static void StartCrossPromotion() => Task.Run(CrossPromotionHander.Initialize);

    /// <summary>
    /// Reads an advert-weight table: an object from advert type names to objects from brand names to
    /// weights. A name that is no advert type is skipped; anything else malformed fails the whole table.
    /// </summary>
    public static Dictionary<AdType, Dictionary<string, float>> ParseWeights(string? text)
    {
        using var doc = JsonDocument.Parse(text ?? "");
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the weights are not a JSON object");
        var table = new Dictionary<AdType, Dictionary<string, float>>();
        foreach (var typeMember in doc.RootElement.EnumerateObject())
        {
            if (!Enum.GetNames<AdType>().Contains(typeMember.Name))
            {
                Log.Warning($"Advert weights: \"{typeMember.Name}\" is not an advert type; skipped");
                continue;
            }
            if (typeMember.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"the weights of {typeMember.Name} are not an object");
            var brands = new Dictionary<string, float>();
            foreach (var brand in typeMember.Value.EnumerateObject())
            {
                if (brand.Value.ValueKind != JsonValueKind.Number || !brand.Value.TryGetSingle(out var w) || !float.IsFinite(w))
                    throw new FormatException($"the weight of {brand.Name} for {typeMember.Name} is not a number");
                brands[brand.Name] = w;
            }
            table[Enum.Parse<AdType>(typeMember.Name)] = brands;
        }
        return table;
    }

    private static Dictionary<AdType, Dictionary<string, int>> CountersFor(Dictionary<AdType, Dictionary<string, float>> table) =>
        table.ToDictionary(t => t.Key, t => t.Value.Keys.ToDictionary(b => b, _ => 0));

    /// <summary>A brand's weight grown by how long it waited: p + p × 0.1 × c^1.5, in 32-bit floats.</summary>
    internal static float GrownWeight(float ideal, int counter) => MathF.Pow(counter, 1.5f) * ideal * 0.1f + ideal;

    /// <summary>A score for choosing <paramref name="brand"/> for <paramref name="type"/>: its grown weight times a draw from [0, 1].</summary>
    public float GetAdOrder(AdType type, string brand)
    {
        if (!idealProbDic.TryGetValue(type, out var brands) || !brands.TryGetValue(brand, out var ideal)) return float.MinValue;
        var counter = adCounterDic.TryGetValue(type, out var counters) && counters.TryGetValue(brand, out var c) ? c : 0;
        var weight = GrownWeight(ideal, counter);
        var score = weight * DrawUnit();
        Log.Info("\n====================" + brand + ":" + weight.ToString(CultureInfo.InvariantCulture) + "=>" + score.ToString(CultureInfo.InvariantCulture));
        return score;
    }

    /// <summary>Records that <paramref name="brand"/> was chosen: its counter goes to 0, every other brand's up by one.</summary>
    public void UpdateAdOrder(AdType type, string brand)
    {
        if (!adCounterDic.TryGetValue(type, out var counters) || !counters.ContainsKey(brand)) return;
        foreach (var b in counters.Keys.ToArray()) counters[b] = b == brand ? 0 : counters[b] + 1;
    }
}
