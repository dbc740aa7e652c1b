/*
 * Checks how ad adapters, delegates registered under a key of method type, brand and index, are
 * run by the advertising front. Each scene test builds a WeightsRig without a server, registers
 * its adapters first and only then wakes the front, which collects them and runs the init kinds.
 * The banner and feed kinds run later, when a GameSceneReferenceHandler links and supplies its
 * scene references. The registry is static, so the rig's disposal clears it between tests.
 */
using TwistEndings.Game.Ads;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Ads;

public class AdAdapterTests
{
    /// <summary>
    /// Brand and index have defaults, so two calls with the same type build separate but equal
    /// keys, and a test names only the part it varies.
    /// </summary>
    private static AdMethodAttribute Key(AdMethodAttribute.MethodType t, string brand = "b", int i = 0) => new(t, brand, i);

    [Fact]
    public void Keys_are_equal_when_type_brand_and_index_are()
    {
        Assert.Equal(Key(AdMethodAttribute.MethodType.AdInit), Key(AdMethodAttribute.MethodType.AdInit));
        Assert.NotEqual(Key(AdMethodAttribute.MethodType.AdInit), Key(AdMethodAttribute.MethodType.AdInit, "c"));
        Assert.NotEqual(Key(AdMethodAttribute.MethodType.AdInit), Key(AdMethodAttribute.MethodType.AdInit, i: 1));
        Assert.NotEqual(Key(AdMethodAttribute.MethodType.AdInit), Key(AdMethodAttribute.MethodType.BannerInit));
    }

    [Fact]
    public void Adapters_are_called_at_wake_and_at_every_link_with_the_hubs_references()
    {
        using var rig = new WeightsRig(serverRunning: false);
        var calls = new List<string>();
        object?[]? bannerArgs = null;
        object?[]? feedArgs = null;
        void Add(AdMethodAttribute.MethodType t, AdAdapter a) => AdAdapters.Register(Key(t), a);
        Add(AdMethodAttribute.MethodType.RewardVideoInit, a => { lock (calls) calls.Add("reward:" + a.Length); });
        Add(AdMethodAttribute.MethodType.AdInit, a => { lock (calls) calls.Add("init:" + a.Length); });
        Add(AdMethodAttribute.MethodType.FullscreenVideoInit, a => { lock (calls) calls.Add("fullscreen:" + a.Length); });
        Add(AdMethodAttribute.MethodType.InterstitialInit, _ => { lock (calls) calls.Add("interstitial"); });
        Add(AdMethodAttribute.MethodType.BannerInit, a => bannerArgs = a);
        Add(AdMethodAttribute.MethodType.FeedInit, a => feedArgs = a);
        // Repeats the key (AdInit, b, 0) registered above. The first adapter stays in place and
        // this one only produces the logged error, so "duplicate" must not turn up among the
        // calls.
        AdAdapters.Register(Key(AdMethodAttribute.MethodType.AdInit), _ => { lock (calls) calls.Add("duplicate"); });

        var m = rig.Wake();
        // Both sides are sorted because only the first place is fixed: init must lead, while
        // reward and fullscreen may follow in either order. The ":0" shows that wake-time adapters
        // get an empty argument array.
        Assert.Equal(new[] { "reward:0", "init:0", "fullscreen:0" }.Order(), calls.Order());
        Assert.Equal("init:0", calls[0]);
        // Seven registrations, of which two share a key, leave six entries.
        Assert.Equal(6, m.adMethodsDic.Count);
        Assert.Contains(rig.Net.Host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("registration error: two adapters for AdInit b #0"));

        var hub = new GameObject(rig.World, "Hub").AddComponent<GameSceneReferenceHandler>();
        var camera = new GameObject(rig.World, "Cam").AddComponent<Camera>();
        var area = new GameObject(rig.World, "Banner").Transform;
        hub.systemCam = camera;
        // The references are set after AddComponent and before the pump, so the link has to read
        // them later than the moment the hub is added.
        hub.banner = hub.buad_feedOnSuccess = area;
        rig.Net.PumpUntil(() => bannerArgs != null && feedArgs != null, "the banner and feed adapters are set up");

        Assert.Equal(new object?[] { area, camera }, bannerArgs);
        // The two middle places belong to references this hub leaves unset. They are passed as
        // null, which keeps the camera in fourth place.
        Assert.Equal(new object?[] { area, null, null, camera }, feedArgs);
        Assert.DoesNotContain("interstitial", calls);
    }

    [Fact]
    public void A_failing_init_adapter_ends_the_wake_there_and_is_logged()
    {
        using var rig = new WeightsRig(serverRunning: false);
        var fullscreen = false;
        AdAdapters.Register(Key(AdMethodAttribute.MethodType.AdInit), _ => throw new InvalidOperationException("no network SDK"));
        AdAdapters.Register(Key(AdMethodAttribute.MethodType.FullscreenVideoInit), _ => fullscreen = true);
        rig.Wake();

        // Initialisation comes first, so its exception stops the wake before the fullscreen
        // adapter is reached. The exception is logged and does not escape from Wake.
        Assert.False(fullscreen);
        Assert.True(rig.Net.Logged("no network SDK"));
    }

    [Fact]
    public void Every_link_attaches_the_listeners_again_so_a_start_close_logs_once_per_link()
    {
        using var rig = new WeightsRig(serverRunning: false);
        rig.Wake();
        var start = new GameObject(rig.World, "SelectPanel");
        // Only the last hub carries the panel; the first two link with null.
        for (var i = 0; i < 3; i++)
            new GameObject(rig.World, "Hub" + i).AddComponent<GameSceneReferenceHandler>().startPanel = i == 2 ? start : null;
        rig.Net.Host.Step();
        // Closing comes after the step, when all three hubs have linked. One close then gives
        // three log lines, one for each link.
        start.SetActive(false);

        Assert.Equal(3, rig.Net.Host.Logs.Lines.Count(l => l == "GameSceneReferenceHandler.OnStartPanelClose"));
    }

    [Fact]
    public void Without_adapters_waking_and_linking_call_and_report_nothing()
    {
        using var rig = new WeightsRig(serverRunning: false);
        var m = rig.Wake();
        new GameObject(rig.World, "Hub").AddComponent<GameSceneReferenceHandler>();
        rig.Net.Host.Step();
        // Keeps the world running a little longer, so that a late report about adapters would also
        // be caught.
        rig.Net.PumpFor(30);

        Assert.Empty(m.adMethodsDic);
        Assert.DoesNotContain(rig.Net.Host.Logs.Lines, l => l.Contains("adapter", StringComparison.OrdinalIgnoreCase));
    }
}
