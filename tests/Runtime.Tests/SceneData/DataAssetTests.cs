/*
 * Checks how data assets are read from .asset.json files, from plain text and from the resources
 * of a scene file. The shared Store from the base class serves tests that only read the fixture
 * content, while tests that rewrite files make their own ResourceStore over a temporary folder.
 * Most of the checks concern identity: a path gives one object however it is reached, until it is
 * unloaded or its load fails. The others pin the wording and file name of the errors.
 */
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Runtime.Tests.SceneData;

public class DataAssetTests : SceneDataTestBase
{
    [Fact]
    public void A_data_asset_file_loads_by_its_declared_type_with_references_to_assets_and_templates()
    {
        var level = Store.LoadOrThrow<TestInfo>("Data/Levels/1");
        Assert.Equal(1, level.Level);
        Assert.Equal("Data/Levels/1", level.ResourcePath);
        // Same, not Equal: a reference inside an asset must give the very object the store returns
        // for that path.
        Assert.Same(Store.LoadOrThrow<ITemplate>("Templates/chest"), level.SceneGo);
        Assert.Same(Store.LoadOrThrow<Sprite>("Sprites/star"), level.Picture);
        Assert.Equal(new[] { "Open the chest.", "Look under the lid." }, level.Tips);
        Assert.Equal(("level-1", 1), (level.Tag!.ID, level.Tag.SaveSlotID));
        // Level 1 is reached a second time through level 2, which points back to it, yet it must
        // count as loaded only once.
        Assert.Equal(1, level.LoadedCalls);
    }

    [Fact]
    public void Assets_may_refer_to_each_other_in_a_circle()
    {
        var one = Store.LoadOrThrow<TestInfo>("Data/Levels/1");
        Assert.Equal(2, one.Next!.Level);
        // Level 2's Next names level 1 while level 1 is still being loaded, so the reference has
        // to receive the object in progress instead of starting another load.
        Assert.Same(one, one.Next.Next);
    }

    [Fact]
    public void One_file_is_one_asset_whatever_type_it_is_asked_for_by()
    {
        var asInfo = Store.LoadOrThrow<TestInfo>("Data/Levels/2");
        // The base type DataAsset must find the object first loaded as TestInfo, so the requested
        // type cannot lead to a second copy.
        Assert.Same(asInfo, Store.LoadOrThrow<DataAsset>("Data/Levels/2"));
        Assert.Same(asInfo, Store.Load<TestInfo>("Data/Levels/2"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Asking_for_the_wrong_type_fails_the_same_way_whether_loaded_before_or_not(bool loadedBefore)
    {
        // With true the asset is already held by the store when the wrong type is asked for; with
        // false the file is read during the failing request. Both routes must give the same
        // message.
        if (loadedBefore) Store.LoadOrThrow<TestInfo>("Data/Levels/2");
        var ex = Assert.Throws<SceneDataException>(() => Store.LoadOrThrow<TestTag>("Data/Levels/2"));
        Assert.Contains("Data/Levels/2.asset.json:", ex.Message);
        Assert.Contains("the file holds a TestInfo, but a TestTag was asked for", ex.Message);
    }

    [Fact]
    public void An_asset_defined_in_a_scene_files_resources_is_shared_by_every_build()
    {
        var doc = Parse("""
            { "format": 1, "resources": { "t": { "type": "TestTag", "fields": { "ID": "x" } } },
              "objects": [ { "id": "a", "components": [ { "type": "Recorder", "Tag": "t" } ] } ] }
            """);
        // Each Build makes a new Recorder, but both point to the one TestTag that belongs to the
        // parsed document.
        var first = doc.Build(World).Root.GetComponent<Recorder>()!.Tag;
        var second = doc.Build(World).Root.GetComponent<Recorder>()!.Tag;
        Assert.Equal("x", first!.ID);
        Assert.Same(first, second);
        // An inline asset has no file of its own, so its path is the scene file's name, "#" and
        // its key in "resources".
        Assert.Equal("inline.scene.json#t", first.ResourcePath);
    }

    /// <summary>
    /// Each sample holds one mistake. Sprite is a registered asset type, but an asset file cannot
    /// declare it, so it is refused like an unknown name.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 1, "fields": {} }""", "missing \"type\"")]
    [InlineData("""{ "format": 1, "type": "TestInfoo", "fields": {} }""", "unknown data-asset type 'TestInfoo'; did you mean 'TestInfo'?")]
    [InlineData("""{ "format": 1, "type": "Sprite", "fields": {} }""", "unknown data-asset type 'Sprite'")]
    [InlineData("""{ "format": 1, "type": "TestInfo", "feilds": {} }""", "unknown key 'feilds' in a data-asset file; did you mean 'fields'?")]
    [InlineData("""{ "format": 1, "type": "TestInfo", "fields": { "Level": "one" } }""", "TestInfo.Level: expects a whole number")]
    [InlineData("""{ "format": 1, "type": "TestInfo", "fields": { "SceneGo": "@chest" } }""", "TestInfo.SceneGo: asset data cannot refer to scene objects")]
    [InlineData("""{ "format": 1, "type": "TestTag", "fields": { "ID": 5 } }""", "TestTag.ID: expects a string, not the number 5")]
    public void Asset_file_mistakes_are_reported(string json, string message)
    {
        var ex = Assert.Throws<SceneDataException>(() => AssetFile.Parse(json, "inline.asset.json"));
        // One and the same error must carry both the message and the file name; on failure the
        // errors found are listed.
        Assert.True(ex.Errors.Any(e => e.Message.Contains(message) && e.File == "inline.asset.json"),
            $"expected \"{message}\"; got:\n{string.Join("\n", ex.Errors)}");
    }

    [Fact]
    public void An_asset_file_can_be_read_from_text()
    {
        var tag = Assert.IsType<TestTag>(AssetFile.Parse("""{ "format": 1, "type": "TestTag", "fields": { "ID": "t", "IsUnique": true } }""", "t.asset.json"));
        Assert.Equal(("t", true), (tag.ID, tag.IsUnique));
    }

    [Fact]
    public void Unloading_a_path_makes_the_next_load_read_the_file_again()
    {
        // The file is rewritten during the test, so it lives in a temporary folder that is deleted
        // even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("twist-scenedata-");
        try
        {
            var file = Path.Combine(dir.FullName, "tag.asset.json");
            File.WriteAllText(file, """{ "format": 1, "type": "TestTag", "fields": { "ID": "first" } }""");
            var store = new ResourceStore(dir.FullName);
            SceneDataResources.Register(store);
            var first = store.LoadOrThrow<TestTag>("tag");
            File.WriteAllText(file, """{ "format": 1, "type": "TestTag", "fields": { "ID": "second" } }""");
            // The file already says "second" here, but the store still hands out the first object.
            // This shows that the later change comes from Unload and not from the rewrite.
            Assert.Same(first, store.LoadOrThrow<TestTag>("tag"));
            store.Unload("tag");
            Assert.Equal("second", store.LoadOrThrow<TestTag>("tag").ID);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_failed_load_forgets_the_files_it_pulled_in()
    {
        var dir = Directory.CreateTempSubdirectory("twist-scenedata-");
        try
        {
            // The two files point at each other: loading "good" pulls in "bad", whose Next leads
            // back to the unfinished "good" and whose Level is not a number.
            File.WriteAllText(Path.Combine(dir.FullName, "good.asset.json"), """{ "format": 1, "type": "TestInfo", "fields": { "Level": 1, "Next": "bad" } }""");
            File.WriteAllText(Path.Combine(dir.FullName, "bad.asset.json"), """{ "format": 1, "type": "TestInfo", "fields": { "Next": "good", "Level": "x" } }""");
            var store = new ResourceStore(dir.FullName);
            SceneDataResources.Register(store);
            var ex = Assert.Throws<SceneDataException>(() => store.LoadOrThrow<TestInfo>("good"));
            Assert.Contains(ex.Errors, e => e.File == "bad.asset.json" && e.Message.Contains("TestInfo.Level: expects a whole number"));
            // The failure shows up in both files: "bad" reports the mistake itself, and "good"
            // reports that its reference failed, with the number of errors behind it.
            Assert.Contains(ex.Errors, e => e.File == "good.asset.json" && e.Message.Contains("'bad' failed to load (1 error in it)"));

            // the half-made "good" that "bad" pointed at must not survive: fixing "bad" gives a whole new pair
            File.WriteAllText(Path.Combine(dir.FullName, "bad.asset.json"), """{ "format": 1, "type": "TestInfo", "fields": { "Next": "good", "Level": 2 } }""");
            // No Unload comes before this load, so it succeeds only if the failed attempt left
            // neither path in the store.
            var good = store.LoadOrThrow<TestInfo>("good");
            Assert.Equal(2, good.Next!.Level);
            Assert.Same(good, good.Next.Next);
        }
        finally { dir.Delete(recursive: true); }
    }
}
