/*
 * Feeds faulty scene and asset data to the checker, the loader and the parser, and pins down the
 * exact errors that come back. The fixture files under BrokenRoot go through one shared
 * SceneChecker report, while inline JSON goes through Parse from the base class, whose constructor
 * registers the test types and sets up the store first. Messages are matched by substring, so
 * wording around the quoted part may change, but file, line, pointer and object id must match
 * exactly where a test compares them. Two further tests look at what is left after a failure:
 * nothing in the store's cache and no living objects in the world.
 */
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Runtime.Tests.SceneData;

public class SceneDataErrorTests : SceneDataTestBase
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; an instance field
    /// would check the whole broken folder again for every row. Tests of one class run one after
    /// another, so the lazy fill needs no lock.
    /// </summary>
    private static SceneCheckReport? _broken;

    /// <summary>
    /// Builds the report on first use and hands the same one to later callers, so a test must only
    /// read it. The test types are registered before the check runs, since the expected messages
    /// depend on types such as Recorder, Mood and Picky being known.
    /// </summary>
    private static SceneCheckReport Broken()
    {
        SceneDataTestTypes.Ensure();
        return _broken ??= SceneChecker.CheckAll(SceneDataTestTypes.BrokenRoot);
    }

    [Theory]
    [InlineData("syntax.scene.json", 6, "/objects/0", null, "syntax error")]
    [InlineData("many.scene.json", 5, "/resources/pic/path", null, "resource 'pic': missing resource: no file 'Sprites/missing.png'")]
    [InlineData("many.scene.json", 6, "/resources/snd/type", null, "unknown asset type 'AudioClp'; did you mean 'AudioClip'?")]
    [InlineData("many.scene.json", 13, "/objects/0/children/0/components/0/type", "lid", "unknown component type 'Imgae'; did you mean 'Image'?")]
    [InlineData("many.scene.json", 14, "/objects/0/children/1/components/0/Colour", "pic", "Image: unknown field 'Colour'; did you mean 'Color'?")]
    [InlineData("many.scene.json", 15, "/objects/0/children/2/components/0/FillAmount", "bar", "Image.FillAmount: expects a number, not the string \"full\"")]
    [InlineData("many.scene.json", 16, "/objects/0/children/3/components/0/Target", "rec", "Recorder.Target: no object with id 'lidd'; did you mean '@lid'?")]
    [InlineData("many.scene.json", 17, "/objects/0/children/4/components/0/OnClick/0/method", "btn", "object 'rec' offers no method 'Hitt'; did you mean 'Hit'?")]
    [InlineData("many.scene.json", 18, "/objects/0/children/5/components/0/Sprite", "img", "Image.Sprite: missing resource: no 'Sprites/nothere' in \"resources\"")]
    [InlineData("many.scene.json", 19, "/objects/0/children/6/id", "lid", "duplicate id 'lid' (first used on line 13)")]
    [InlineData("many.scene.json", 20, "/objects/0/children/7/components/0/Mood", "mood", "'Angyr' is not a Mood (one of Calm, Happy, Angry); did you mean 'Angry'?")]
    [InlineData("level.asset.json", 5, "/fields/Levl", null, "TestInfo: unknown field 'Levl'; did you mean 'Level'?")]
    [InlineData("level.asset.json", 6, "/fields/Next", null, "TestInfo.Next: missing resource: no 'Data/none' in \"resources\" and no file 'Data/none.asset.json' in content")]
    [InlineData("format.scene.json", 1, "/format", null, "unsupported format the number 2: this game reads format 1")]
    [InlineData("format.scene.json", 1, "/object", null, "unknown key 'object' in a scene file; did you mean 'objects'?")]
    [InlineData("picky.scene.json", 5, "/objects/0/children/0/components/0/Value", "b", "Picky.Value: setting it failed: ArgumentOutOfRangeException")]
    public void The_checker_names_file_line_pointer_object_and_field_of_each_mistake(string file, int line, string pointer, string? objectId, string message)
    {
        var errors = Broken().Errors;
        var match = errors.FirstOrDefault(e => e.File == file && e.Pointer == pointer && e.Message.Contains(message));
        Assert.True(match != null, $"no error at {file} {pointer} containing \"{message}\"; got:\n{string.Join("\n", errors)}");
        Assert.Equal(line, match.Line);
        Assert.Equal(objectId, match.ObjectId);
    }

    [Fact]
    public void Errors_print_as_file_line_pointer_object_message()
    {
        // Takes the first error on 'rec', so the Target mistake has to stay the first one reported
        // for that object in the fixtures.
        var e = Broken().Errors.First(x => x.ObjectId == "rec");
        Assert.Equal("many.scene.json:16 (/objects/0/children/3/components/0/Target) object=rec: Recorder.Target: no object with id 'lidd'; did you mean '@lid'?",
            e.ToString());
        // An error without an object id prints no "object=" part: the pointer is followed directly
        // by the message. The comparison stops at "syntax error: " because what follows is the
        // detail of the particular syntax error.
        var noObject = Broken().Errors.First(x => x.File == "syntax.scene.json");
        Assert.StartsWith("syntax.scene.json:6 (/objects/0): syntax error: ", noObject.ToString());
    }

    [Fact]
    public void Loading_a_broken_file_throws_one_exception_carrying_every_error_and_caches_nothing()
    {
        // A separate store over the broken folder keeps these failures away from the fixture's own
        // Store. The scene data loaders have to be registered on it before the first load, just as
        // the base constructor does for its store.
        var store = new ResourceStore(SceneDataTestTypes.BrokenRoot);
        SceneDataResources.Register(store);
        var ex = Assert.Throws<SceneDataException>(() => store.LoadOrThrow<ITemplate>("many"));
        // Ten matches the ten many.scene.json rows of the checker test above: loading must gather
        // them all instead of stopping at the first. Removing mistakes from that fixture means
        // lowering this bound.
        Assert.True(ex.Errors.Count >= 10, string.Join("\n", ex.Errors));
        Assert.All(ex.Errors, e => Assert.Equal("many.scene.json", e.File));
        Assert.Contains("Imgae", ex.Message);
        // Load answers a failure with null where LoadOrThrow throws.
        Assert.Null(store.Load<ITemplate>("many")); // fails again: nothing half-loaded was kept
    }

    [Fact]
    public void A_build_that_fails_part_way_leaves_no_objects_behind()
    {
        var store = new ResourceStore(SceneDataTestTypes.BrokenRoot);
        SceneDataResources.Register(store);
        // This load must succeed: the file is well formed and its value has the right type, so the
        // mistake shows up only when the build calls the setter.
        var template = store.LoadOrThrow<SceneTemplate>("picky");
        // Counts living roots rather than comparing lists, so a destroyed root that is still
        // listed does not matter. The count has to be taken after the load and before Instantiate
        // to isolate what the failed build leaves.
        var before = World.ActiveScene.Roots.Count(r => r.IsAlive());
        var ex = Assert.Throws<SceneDataException>(() => World.Instantiate(template));
        // The text of the setter's own exception has to reach the message of the
        // SceneDataException that wraps the failure.
        Assert.Contains("must not be negative", ex.Message);
        Assert.Equal(before, World.ActiveScene.Roots.Count(r => r.IsAlive()));
    }

    /// <summary>
    /// Each row is one Recorder component, pasted into the object 'self' of the document below, and
    /// the error it must raise. Nested data extends the path in the message, as in
    /// Recorder.Info.Tag.SaveSlotID. For whole numbers two checks differ: 2.5 is refused as not
    /// whole, while 3000000000 is whole but above Int32's largest value, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Recorder", "Target": "button" }""", "Recorder.Target: expects an object reference \"@id\", not the string \"button\"; did you mean \"@button\"?")]
    [InlineData("""{ "type": "Recorder", "TargetImage": "@other" }""", "Recorder.TargetImage: object 'other' has no Image component (it has none)")]
    [InlineData("""{ "type": "Recorder", "TargetImage": "@button:Text" }""", "Recorder.TargetImage: a Text is not a Image")]
    [InlineData("""{ "type": "Recorder", "Target": "@button:Image" }""", "Recorder.Target: a reference to an object takes no component type")]
    [InlineData("""{ "type": "Recorder", "Count": 2.5 }""", "Recorder.Count: expects a whole number, not the number 2.5")]
    [InlineData("""{ "type": "Recorder", "Count": 3000000000 }""", "Recorder.Count: 3000000000 does not fit in Int32")]
    [InlineData("""{ "type": "Recorder", "Tint": "red" }""", "Recorder.Tint: expects a colour \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("""{ "type": "Recorder", "Offset": [1, 2, 3] }""", "Recorder.Offset: expects [x, y], not a list")]
    [InlineData("""{ "type": "Recorder", "Mood": 3 }""", "Recorder.Mood: 3 is not a value of Mood")]
    [InlineData("""{ "type": "Recorder", "Offset": null }""", "Recorder.Offset: Vector2 cannot be null")]
    [InlineData("""{ "type": "Recorder", "NotData": 1 }""", "Recorder.NotData cannot be set from scene data: it is marked [DataIgnore]")]
    [InlineData("""{ "type": "Recorder", "Greeter": {} }""", "Recorder.Greeter cannot be set from scene data: it is filled by injection")]
    [InlineData("""{ "type": "Recorder", "HitCount": 1 }""", "Recorder.HitCount cannot be set from scene data: it is read-only")]
    [InlineData("""{ "type": "Recorder", "Secret": 1 }""", "Recorder.Secret cannot be set from scene data: it is read-only")]
    [InlineData("""{ "type": "Recorder", "Limits": { "Mni": 1 } }""", "Recorder.Limits: unknown field 'Mni'; did you mean 'Min'?")]
    [InlineData("""{ "type": "Recorder", "Picture": "@button" }""", "Recorder.Picture: a Sprite is an asset: give a resource id or content path")]
    [InlineData("""{ "type": "Recorder", "Info": { "Level": 1, "Tag": { "SaveSlotID": "one" } } }""", "Recorder.Info.Tag.SaveSlotID: expects a whole number")]
    [InlineData("""{ "type": "Recorder", "Info": { "SceneGo": "@self" } }""", "Recorder.Info.SceneGo: asset data cannot refer to scene objects")]
    [InlineData("""{ "type": "Recorder", "Spawn": {} }""", "Recorder.Spawn: a ITemplate cannot be written out here")]
    [InlineData("""{ "type": "Recorder", "Picture": {} }""", "Recorder.Picture: a Sprite cannot be written out here")]
    [InlineData("""{ "type": "Recorder", "Picture": "tune" }""", "Recorder.Picture: resource 'tune' is a AudioClip, not a Sprite")]
    [InlineData("""{ "type": "Recorder", "Info": "Sprites/star" }""", "Recorder.Info: missing resource: no 'Sprites/star' in \"resources\" and no file 'Sprites/star.asset.json'")]
    [InlineData("""{ "type": "Recorder", "Picture": "Sprites/sta" }""", "did you mean 'Sprites/star'?")]
    [InlineData("""{ "type": "Recorder", "OnFire": [ { "target": "@button", "method": "Hit" } ] }""", "object 'button' offers no method 'Hit'")]
    [InlineData("""{ "type": "Recorder", "OnFire": [ { "target": "@self:Recorder", "method": "Say" } ] }""", "Say of Recorder on 'self' needs an argument of type String (\"arg\")")]
    [InlineData("""{ "type": "Recorder", "OnFire": [ { "target": "@self", "method": "Hit", "arg": 1 } ] }""", "Hit of object 'self' takes no argument")]
    [InlineData("""{ "type": "Recorder", "OnFire": [ { "target": "@self", "method": "Pick", "arg": "Sad" } ] }""", "'Sad' is not a Mood")]
    [InlineData("""{ "type": "Recorder", "OnLevel": [ { "target": "@self", "method": "Say" } ] }""", "Say of object 'self' takes String, but the event passes Single")]
    [InlineData("""{ "type": "Recorder", "OnFire": [ { "target": "@self", "metod": "Hit" } ] }""", "unknown key 'metod' in a wired call; did you mean 'method'?")]
    [InlineData("""{ "type": "Recorder", "OnFire": [ { "target": "@self:Buton", "method": "Hit" } ] }""", "unknown component type 'Buton'; did you mean 'Button'?")]
    public void Values_are_checked_against_the_member_type(string component, string message)
    {
        // With two dollar signs only the doubled braces are filled in, and single braces stay
        // plain JSON. The surroundings serve the rows: 'tune' is an asset of the wrong type for a
        // Sprite field, 'button' has an Image and a Button but no Recorder to offer Hit, and
        // 'other' has no components at all. Changing any of them changes the expected messages.
        var json = $$"""
            { "format": 1,
              "resources": { "tune": { "type": "AudioClip", "path": "Sounds/ding" } },
              "objects": [
                { "id": "self", "components": [ {{component}} ] },
                { "id": "button", "components": [ { "type": "Image" }, { "type": "Button" } ] },
                { "id": "other" },
              ] }
            """;
        // The store is needed because some rows name content such as 'Sprites/star' and expect a
        // lookup or a suggestion from the folder.
        var ex = Assert.Throws<SceneDataException>(() => Parse(json, withStore: true));
        // Other errors may accompany the expected one, but it has to be pinned on 'self', not on
        // the object that the reference points to.
        Assert.True(ex.Errors.Any(e => e.Message.Contains(message) && e.ObjectId == "self"),
            $"expected \"{message}\"; got:\n{string.Join("\n", ex.Errors)}");
    }

    /// <summary>
    /// These rows are whole documents, since the mistake may lie in the top level itself: a missing
    /// or repeated key, a list in place of an object, or text after the closing brace.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 1, "objects": [ { "name": "NoId" } ] }""", "the object (name \"NoId\") has no \"id\"")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a/b" } ] }""", "the id \"a/b\" contains '/'")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "nmae": "A" } ] }""", "unknown key 'nmae' in an object; did you mean 'name'?")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "rect": { "poss": [1, 2] } } ] }""", "rect: unknown key 'poss'; did you mean 'pos'?")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "rect": { "pos": [1] } } ] }""", "rect.pos: expects [x, y] or [x, y, z]")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "active": "yes" } ] }""", "\"active\" expects true or false")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "Color": "#fff" } ] } ] }""", "the component has no \"type\"")]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "overrides": {} } ] }""", "\"overrides\" is only for instances")]
    [InlineData("""{ "objects": [] }""", "missing \"format\": 1")]
    [InlineData("""{ "format": 1 }""", "missing \"objects\"")]
    [InlineData("""[ 1, 2 ]""", "a scene file is an object")]
    [InlineData("""{ "format": 1, "format": 1, "objects": [] }""", "duplicate key \"format\"")]
    [InlineData("", "syntax error")]
    [InlineData("""{ "format": 1, "resources": { "x": { "type": "Sprite" } }, "objects": [] }""", "resource 'x' needs either \"path\" (a file in content) or \"fields\" (defined here)")]
    [InlineData("""{ "format": 1, "resources": { "x": { "type": "Sprite", "fields": {} } }, "objects": [] }""", "resource 'x': a Sprite comes from a file; give \"path\"")]
    [InlineData("""{ "format": 1, "objects": [] } trailing""", "syntax error")]
    public void Structure_mistakes_are_reported(string json, string message)
    {
        // Parsed without a store, as these mistakes are found in the structure of the text alone.
        // The object id is not compared, because several rows have no object to name.
        var ex = Assert.Throws<SceneDataException>(() => Parse(json));
        Assert.True(ex.Errors.Any(e => e.Message.Contains(message)), $"expected \"{message}\"; got:\n{string.Join("\n", ex.Errors)}");
    }
}
