/*
 * Checks which promoted games are shown, how their pictures are fetched and cached, and what a tap
 * opens and reports. CrossPromotionHander keeps its state in static members, so every PromoRig
 * configures it anew for its own server and preferences. A test usually makes a rig, creates
 * icons, loads pictures on a background task while pumping frames, calls SetCpImage and then looks
 * at the icons, the log or the server. PromoRig.Dispose restores the random draw that a test may
 * have replaced.
 */
using R3;
using TwistEndings.Game.Promo;
using TwistEndings.Game.Tests.ServerClient;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.HostSystem;
using TwistEndings.Runtime.Storage;
using TwistEndings.Runtime.UI;
using TwistEndings.Tools.GameServer;

namespace TwistEndings.Game.Tests.Promo;

/// <summary>The cross-promotion of one run, its pictures and taps served by the local game server.</summary>
public sealed class PromoRig : IDisposable
{
    public PromoRig(string? dataDir = null, string? cpData = null, GameServer? sharedServer = null)
    {
        Net = new NetRig(dataDir: dataDir);
        // The server's address is known only once the NetRig exists, so lists carry "{base}" and
        // get it filled in here. The list is stored before Initialize, which reads it. Without
        // cpData the built-in list applies.
        if (cpData != null) Prefs.SetString(CrossPromotionHander.CPDataKey, cpData.Replace("{base}", Net.Server.Http.BaseUrl));
        CrossPromotionHander.Configure(new PromoSettings
        {
            BannerUrl = Net.Server.Http.PictureUrl("mvzn-banner.png"),
            IconUrl = Net.Server.Http.PictureUrl("mvzn-icon.png"),
            StoreUrl = Net.Server.Http.StoreUrl("MVZN"),
        }, Prefs, App);
        FrameDispatcher.Create(World);
    }

    public NetRig Net { get; }
    public GameWorld World => Net.Host.World;
    public Preferences Prefs => World.Service<Preferences>()!;
    public AppServices App => World.Service<AppServices>()!;

    /// <summary>
    /// Each call makes new objects, outside any canvas, so a tap cannot reach them through the
    /// pointer.
    /// </summary>
    public List<Image?> Icons(int count) =>
        Enumerable.Range(0, count).Select(i => (Image?)new GameObject(World, "Icon" + i).AddComponent<Image>()).ToList();

    /// <summary>Initialises on a background task (as the advertising front does) and waits until <paramref name="loaded"/> pictures are in.</summary>
    public void Initialize(int loaded)
    {
        // The loading runs off the test's thread, so this thread has to keep pumping until the
        // pictures are in. The count is of pictures, not games: two games with a banner and an
        // icon each need 4.
        Task.Run(CrossPromotionHander.Initialize);
        Net.PumpUntil(() => Loaded() >= loaded, $"{loaded} promotion pictures are loaded");
    }

    public int Loaded()
    {
        var n = 0;
        // Counts the filled slots over all games; a slot stays null until its picture is loaded.
        // ToArray takes a copy to walk over, since the loading may still be going on.
        foreach (var slots in CrossPromotionHander.cpSpriteDic.Values.ToArray()) n += slots.Count(s => s != null);
        return n;
    }

    public void Dispose()
    {
        // DrawUnit is static, so a fixed draw would leak into later tests. Next excludes its upper
        // bound, giving 0 to 16777216; divided by 16777216 that is 0 to 1 with both ends included,
        // and a float holds each of these integers exactly.
        CrossPromotionHander.DrawUnit = () => Random.Shared.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        Net.Dispose();
    }
}

public class CrossPromotionTests
{
    /// <summary>
    /// Both games have the same Prob, so only the draw, the list order and the waiting decide
    /// between them. They differ in Analyze: taps on MVZN are reported, taps on DODO are not.
    /// </summary>
    private const string TwoGames = """
        [{"GameName":"MVZN","ImageUrlList":["{base}/promo/pictures/mvzn-banner.png","{base}/promo/pictures/mvzn-icon.png"],"JumpUrl":"{base}/store/MVZN","Prob":100,"Analyze":true},
         {"GameName":"DODO","ImageUrlList":["{base}/promo/pictures/dodo-banner.png","{base}/promo/pictures/dodo-icon.png"],"JumpUrl":"{base}/store/DODO","Prob":100,"Analyze":false}]
        """;

    [Fact]
    public void The_built_in_list_fills_the_first_of_three_icons_and_hides_the_others()
    {
        using var rig = new PromoRig();
        var icons = rig.Icons(3);
        // The built-in list holds one game with a banner and an icon, hence two pictures and only
        // one icon to fill.
        rig.Initialize(2);
        CrossPromotionHander.SetCpImage(icons, 1);

        Assert.True(icons[0]!.GameObject.ActiveSelf);
        // The 1 passed to SetCpImage picks the second picture of the game, its icon, and ends up
        // in the sprite's path.
        Assert.Equal("promo/MVZN/1", icons[0]!.Sprite!.Path);
        Assert.Equal(512, icons[0]!.Sprite!.Image.Width);
        Assert.False(icons[1]!.GameObject.ActiveSelf);
        Assert.False(icons[2]!.GameObject.ActiveSelf);
        Assert.True(rig.Net.Logged("UseLocalData.local = "));
        Assert.True(rig.Net.Logged("url = " + rig.Net.Server.Http.PictureUrl("mvzn-icon.png")));
    }

    [Fact]
    public void A_game_is_not_a_candidate_before_its_picture_has_loaded()
    {
        using var rig = new PromoRig();
        var icons = rig.Icons(1);
        // Sets up the list without starting a download, so the game is known but its slots are
        // empty.
        CrossPromotionHander.InitCPData(CrossPromotionHander.DefaultList());
        CrossPromotionHander.SetCpImage(icons, 1);
        Assert.False(icons[0]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_list_whose_only_entry_is_this_game_shows_nothing()
    {
        using var rig = new PromoRig(cpData: """[{"GameName":"KPRWD_IOS","ImageUrlList":["{base}/promo/pictures/mvzn-banner.png","{base}/promo/pictures/mvzn-icon.png"],"JumpUrl":"{base}/store/KPRWD_IOS","Prob":100,"Analyze":false}]""");
        var icons = rig.Icons(2);
        // Waits for both pictures, so an empty row comes from the game being this one and not from
        // a missing picture.
        rig.Initialize(2);
        CrossPromotionHander.SetCpImage(icons, 1);
        var single = rig.Icons(1)[0]!;
        // Hidden beforehand to show that the single-image overload does not switch it on, while
        // the row above starts visible and must be switched off.
        single.GameObject.SetActive(false);
        CrossPromotionHander.SetCpImage(single, 1);

        Assert.All(icons, i => Assert.False(i!.GameObject.ActiveSelf));
        Assert.False(single.GameObject.ActiveSelf);
    }

    [Fact]
    public void Of_two_equal_games_the_one_not_shown_weighs_a_tenth_more_next_time()
    {
        using var rig = new PromoRig(cpData: TwoGames);
        var icon = rig.Icons(1);
        rig.Initialize(4);
        // A constant draw takes chance out of the scores, leaving the weights alone to decide.
        CrossPromotionHander.DrawUnit = () => 1f;
        CrossPromotionHander.SetCpImage(icon, 1);

        // equal scores keep the list's order: MVZN is shown, DODO waited once
        Assert.Equal("promo/MVZN/1", icon[0]!.Sprite!.Path);
        // DODO was passed over once: 100 * 1.1 = 110. MVZN was shown and stays at 100.
        Assert.Equal(110f, CrossPromotionHander.GetOrder("DODO"), 3);
        Assert.Equal(100f, CrossPromotionHander.GetOrder("MVZN"), 3);
        // A name that is not in the list gets the lowest float, below any real weight.
        Assert.Equal(float.MinValue, CrossPromotionHander.GetOrder("NOBODY"));
        // With the same draw, 110 now beats 100, so DODO takes the icon.
        CrossPromotionHander.SetCpImage(icon, 1);
        Assert.Equal("promo/DODO/1", icon[0]!.Sprite!.Path);
    }

    [Fact]
    public void A_tap_opens_the_store_page_emits_the_name_and_reports_only_when_the_entry_asks()
    {
        using var rig = new PromoRig(cpData: TwoGames);
        var icons = rig.Icons(2);
        rig.Initialize(4);
        CrossPromotionHander.SetCpImage(icons, 1);
        var clicks = new List<string>();
        // The click stream is static and outlives the rig, so the subscription is ended with the
        // test.
        using var sub = CrossPromotionHander.OnCrossPromotionClick.Subscribe(clicks.Add);

        // The draw is random here, so either game may be in either icon; each is found by its
        // sprite path.
        var dodo = icons.First(i => i!.Sprite!.Path == "promo/DODO/1")!;
        var mvzn = icons.First(i => i!.Sprite!.Path == "promo/MVZN/1")!;
        Tap(dodo);
        // Something that must not happen cannot be waited for, so the rig pumps for a while and
        // then checks that not even a connection was made.
        rig.Net.PumpFor(100);
        Assert.Empty(rig.Net.Server.Taps);
        Assert.Equal(0, rig.Net.Server.ConnectionCount);

        Tap(mvzn);
        rig.Net.PumpUntil(() => rig.Net.Server.Taps.Count == 1, "the tap is recorded by the server");

        Assert.Equal(new[] { "DODO", "MVZN" }, clicks);
        // Both pages open and both names are emitted; Analyze affects only the report to the
        // server.
        Assert.Equal(new[] { rig.Net.Server.Http.StoreUrl("DODO"), rig.Net.Server.Http.StoreUrl("MVZN") }, rig.Net.Host.Links.Opened);
        var tap = rig.Net.Server.Taps.Single();
        Assert.Equal(new PromotionTapExpected(rig.App.DeviceId, "KPRWD_IOS", "MVZN"), new PromotionTapExpected(tap.DeviceId, tap.Game, tap.PromotedGame));
        Assert.True(rig.Net.Logged($"send request -- code:2, content:{{\"CODE\":0,\"ID\":\"{rig.App.DeviceId}\",\"CONTENT1\":\"KPRWD_IOS\",\"CONTENT2\":\"MVZN\"}}"));
    }

    // These pictures sit on no canvas; the game scene's own icons are tapped through the pointer in the game's tests.
    private static void Tap(Image icon) => icon.GameObject.GetComponent<CPImageTap>()!.OnPointerClick(new PointerEventData());

    /// <summary>
    /// A record compares by value, so the three fields that matter can be checked in one assertion.
    /// </summary>
    private sealed record PromotionTapExpected(string DeviceId, string Game, string PromotedGame);

    [Fact]
    public void A_store_link_that_is_not_http_is_not_opened()
    {
        using var rig = new PromoRig(cpData: """[{"GameName":"EVIL","ImageUrlList":["{base}/promo/pictures/x.png","{base}/promo/pictures/mvzn-icon.png"],"JumpUrl":"file:///etc/passwd","Prob":1,"Analyze":false}]""");
        var icons = rig.Icons(1);
        // One picture is enough, since SetCpImage shows the icon, the second entry.
        rig.Initialize(1);
        CrossPromotionHander.SetCpImage(icons, 1);
        Tap(icons[0]!);

        Assert.Empty(rig.Net.Host.Links.Opened);
        Assert.True(rig.Net.Logged("Link not opened"));
    }

    [Fact]
    public void Pictures_are_cached_under_the_md5_of_the_link_and_read_from_the_cache_on_the_next_run()
    {
        // Chosen here so that both rigs can be given the same folder; the block below ends the
        // first run before the second opens it.
        var dataDir = Path.Combine(Path.GetTempPath(), "twist-promo-" + Guid.NewGuid().ToString("N"));
        string iconUrl;
        using (var first = new PromoRig(dataDir))
        {
            first.Initialize(2);
            iconUrl = first.Net.Server.Http.PictureUrl("mvzn-icon.png");
            Assert.Equal(2, first.Net.Server.Http.PictureRequests);
            // The name is the uppercase hex MD5 of the link's UTF-8 bytes, without an extension.
            var file = Path.Combine(dataDir, Convert.ToHexString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(iconUrl))));
            Assert.True(File.Exists(file));
            // The cache holds the bytes as the server sent them, not a re-encoded picture.
            Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "gameserver-data", "pictures", "mvzn-icon.png")), File.ReadAllBytes(file));
            // No temporary file may remain once the pictures are in the cache.
            Assert.Empty(Directory.GetFiles(dataDir, "*.tmp"));
        }
        // a second run on the same data folder, its server on another port: the links differ, so use the first run's
        using var second = new PromoRig(dataDir, cpData: $$"""[{"GameName":"MVZN","ImageUrlList":["nothing-here","{{iconUrl}}"],"JumpUrl":"https://example.org/","Prob":100,"Analyze":false}]""");
        var icons = second.Icons(1);
        // Waits for one picture only: "nothing-here" is no web link, so just the icon's slot can
        // be filled.
        second.Initialize(1);
        CrossPromotionHander.SetCpImage(icons, 1);

        Assert.True(icons[0]!.GameObject.ActiveSelf);
        Assert.Equal(0, second.Net.Server.Http.PictureRequests);
    }

    [Fact]
    public void A_cache_file_that_does_not_decode_is_deleted_and_fetched_again()
    {
        using var rig = new PromoRig();
        var iconUrl = rig.Net.Server.Http.PictureUrl("mvzn-icon.png");
        var file = CrossPromotionHander.CacheFileFor(iconUrl);
        // Written before Initialize, so that the loader finds a cache file under the icon's name
        // and fails to decode it.
        File.WriteAllBytes(file, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        rig.Initialize(2);

        // One request is for the banner, the other for the icon after its bad file was dropped.
        Assert.Equal(2, rig.Net.Server.Http.PictureRequests);
        Assert.True(rig.Net.Logged("does not decode; deleted, fetching it again"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "gameserver-data", "pictures", "mvzn-icon.png")), File.ReadAllBytes(file));
    }

    /// <summary>
    /// The first text is not valid JSON; the second parses but repeats a name, and names have to be
    /// unique as they key the games.
    /// </summary>
    [Theory]
    [InlineData("{not a list", "does not parse")]
    [InlineData("""[{"GameName":"A","Prob":1},{"GameName":"A","Prob":2}]""", "names A twice")]
    public void A_broken_cached_list_sets_up_no_promotion(string cpData, string logged)
    {
        using var rig = new PromoRig(cpData: cpData);
        // Called directly because there is no picture to wait for: the error is logged by the time
        // it returns.
        CrossPromotionHander.Initialize();

        Assert.Contains(rig.Net.Host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(logged));
        Assert.Empty(CrossPromotionHander.cpSpriteDic);
    }

    [Fact]
    public void A_failed_download_leaves_the_slot_empty()
    {
        using var rig = new PromoRig(cpData: """[{"GameName":"GONE","ImageUrlList":["{base}/promo/pictures/missing.png","{base}/promo/pictures/missing-icon.png"],"JumpUrl":"{base}/store/GONE","Prob":1,"Analyze":false}]""");
        // PromoRig.Initialize waits for loaded pictures, which would never come here, so the test
        // starts the task itself and waits for two log lines, one per link.
        Task.Run(CrossPromotionHander.Initialize);
        rig.Net.PumpUntil(() => rig.Net.Host.Logs.Lines.Count(l => l.Contains("could not be loaded")) == 2, "both downloads fail");

        Assert.Equal(0, rig.Loaded());
    }

    [Fact]
    public void Only_web_links_are_fetched()
    {
        using var rig = new PromoRig(cpData: """[{"GameName":"LOCAL","ImageUrlList":["file:///etc/hostname","ftp://127.0.0.1/x.png"],"JumpUrl":"https://example.org/","Prob":1,"Analyze":false}]""");
        Task.Run(CrossPromotionHander.Initialize);
        // One refusal for the file link and one for the ftp link.
        rig.Net.PumpUntil(() => rig.Net.Host.Logs.Lines.Count(l => l.Contains("link is not fetched")) == 2, "both links are refused");

        Assert.Equal(0, rig.Loaded());
    }

    [Fact]
    public void A_list_from_the_server_is_used_and_cached_only_with_code_1()
    {
        using var rig = new PromoRig();
        var list = rig.Net.Server.Http.PromotionList();
        // With an id other than 1 the content is ignored: the built-in list with its one game is
        // used and nothing is stored.
        CrossPromotionHander.UseRemoteData(new Game.ServerClient.MySocketResponse { RESPONSE_ID = 2, RESPONSE_CONTENT = list });
        Assert.Equal(new[] { "MVZN" }, CrossPromotionHander.cpData.Select(e => e.GameName));
        Assert.False(rig.Prefs.HasKey(CrossPromotionHander.CPDataKey));

        CrossPromotionHander.UseRemoteData(new Game.ServerClient.MySocketResponse { RESPONSE_ID = 1, RESPONSE_CONTENT = list });
        // The list keeps this game's own entry; it is left out when icons are chosen, not when the
        // list is read.
        Assert.Equal(new[] { "MVZN", "DODO", "KPRWD_IOS" }, CrossPromotionHander.cpData.Select(e => e.GameName));
        // Stored as the text received, so the next run parses the same list.
        Assert.Equal(list, rig.Prefs.GetString(CrossPromotionHander.CPDataKey));
    }
}
