/*
 * Builds small scene documents in the test world and checks what each written JSON value becomes
 * once it sits in a typed member. In the main theory a row's fragment goes through BuildRecorder,
 * which wraps it in a document with the shared resources and returns the built component; Read
 * then fetches the member by reflection and Describe turns it into text to compare with the row.
 * The remaining tests cover members left unwritten, a disabled component, the "rect" keys and a
 * scene loaded from the store.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests.SceneData;

public class TypedValueTests : SceneDataTestBase
{
    /// <summary>
    /// A bare "resources" property without outer braces or a closing comma, so the text it is
    /// spliced into must supply both. Four entries point at content by path, while "tag" carries
    /// its values inline under "fields"; the rows refer to them by these short keys.
    /// </summary>
    private const string Resources = """
        "resources": {
          "star": { "type": "Sprite", "path": "Sprites/star" },
          "ding": { "type": "AudioClip", "path": "Sounds/ding" },
          "chest": { "type": "Template", "path": "Templates/chest" },
          "level1": { "type": "TestInfo", "path": "Data/Levels/1" },
          "tag": { "type": "TestTag", "fields": { "ID": "inline-tag", "SaveSlotID": 3 } },
        }
        """;

    private Recorder BuildRecorder(string fields)
    {
        // With two dollar signs, single braces are plain JSON text and only doubled ones are
        // filled in.
        var doc = Parse($$"""
            { "format": 1, {{Resources}},
              "objects": [
                { "id": "self", "components": [ { "type": "Recorder", {{fields}} } ] },
                { "id": "button", "components": [ { "type": "Image" }, { "type": "Button" } ] },
                { "id": "other" },
              ] }
            """, withStore: true);
        return doc.Build(World).Get("self").GetComponent<Recorder>()!;
    }

    [Theory]
    [InlineData("\"Target\": \"@other\"", "Target", "@other")]
    [InlineData("\"Target\": null", "Target", "null")]
    [InlineData("\"TargetImage\": \"@button\"", "TargetImage", "Image@button")]
    [InlineData("\"TargetImage\": \"@button:Image\"", "TargetImage", "Image@button")]
    [InlineData("\"TargetRect\": \"@button\"", "TargetRect", "rect@button")]
    [InlineData("\"Clickable\": \"@button\"", "Clickable", "Button@button")]
    [InlineData("\"Picture\": \"star\"", "Picture", "Sprite:Sprites/star")]
    [InlineData("\"Picture\": \"Sprites/box\"", "Picture", "Sprite:Sprites/box")]
    [InlineData("\"Sound\": \"ding\"", "Sound", "AudioClip:Sounds/ding")]
    [InlineData("\"Info\": \"level1\"", "Info", "TestInfo:1")]
    [InlineData("\"Info\": \"Data/Levels/2\"", "Info", "TestInfo:2")]
    [InlineData("\"Spawn\": \"chest\"", "Spawn", "Template:Templates/chest")]
    [InlineData("\"Spawn\": \"Templates/lock\"", "Spawn", "Template:Templates/lock")]
    [InlineData("\"Tag\": \"tag\"", "Tag", "TestTag:inline-tag")]
    [InlineData("\"Tag\": { \"ID\": \"written-here\", \"SaveSlotID\": 2 }", "Tag", "TestTag:written-here")]
    [InlineData("\"Info\": { \"Level\": 4, \"Picture\": \"star\" }", "Info", "TestInfo:4")]
    [InlineData("\"Others\": [\"@other\", \"@button\", \"@self\"]", "Others", "[@other, @button, @self]")]
    [InlineData("\"Images\": [\"@button\"]", "Images", "[Image@button]")]
    [InlineData("\"Mood\": \"Happy\"", "Mood", "Happy")]
    [InlineData("\"Mood\": 5", "Mood", "Angry")]
    [InlineData("\"Sides\": \"Left, Top\"", "Sides", "Left, Top")]
    [InlineData("\"Sides\": \"Left|Right\"", "Sides", "Left, Right")]
    [InlineData("\"Sides\": 6", "Sides", "Right, Top")]
    [InlineData("\"Tint\": \"#FF000080\"", "Tint", "#FF000080")]
    [InlineData("\"Tint\": \"#00ff00\"", "Tint", "#00FF00FF")]
    [InlineData("\"Offset\": [3, 4.5]", "Offset", "<3,4.5>")]
    [InlineData("\"Point\": [1, 2]", "Point", "<1,2,0>")]
    [InlineData("\"Point\": [1, 2, -3]", "Point", "<1,2,-3>")]
    [InlineData("\"Area\": [1, 2, 30, 40]", "Area", "Rect(1,2,30,40)")]
    [InlineData("\"Maybe\": 4", "Maybe", "4")]
    [InlineData("\"Maybe\": null", "Maybe", "null")]
    [InlineData("\"Weight\": 0.25", "Weight", "0.25")]
    [InlineData("\"Big\": 9000000000", "Big", "9000000000")]
    [InlineData("\"Settings\": { \"TargetSceneIndex\": 2 }", "Settings", "StartSettings { TargetSceneIndex = 2, Title = start }")]
    [InlineData("\"Settings\": { \"targetSceneIndex\": 1, \"Title\": \"go\" }", "Settings", "StartSettings { TargetSceneIndex = 1, Title = go }")]
    [InlineData("\"Limits\": { \"Min\": 2 }", "Limits", "Range(2,1)")]
    [InlineData("\"Where\": { \"X\": 2, \"Y\": 3 }", "Where", "Spot(2,3)")]
    [InlineData("\"MaybeWhere\": { \"Y\": 4 }", "MaybeWhere", "Spot(0,4)")]
    [InlineData("\"Scores\": { \"a\": 1, \"b\": 2 }", "Scores", "{a=1, b=2}")]
    [InlineData("\"MoodNames\": { \"Happy\": \"yay\" }", "MoodNames", "{Happy=\"yay\"}")]
    [InlineData("\"Count\": 3", "Count", "3")]
    [InlineData("\"_secret\": 9", "Secret", "9")]
    [InlineData("\"Enabled\": false", "Enabled", "False")]
    [InlineData("\"Label\": \"x\"", "Label", "\"x\"")]
    public void A_member_type_decides_how_its_value_is_read(string field, string member, string expected)
    {
        var recorder = BuildRecorder(field);
        // Comparing text lets one theory serve all the member types. Strings are described with
        // quotes, so a null and the word "null" can't be mistaken for each other.
        Assert.Equal(expected, Describe(Read(recorder, member)));
    }

    /// <summary>
    /// Only Label is written, so the other values must come from the initialisers of the types
    /// themselves; Max, for one, is the 1 set inside Range.
    /// </summary>
    [Fact]
    public void Unwritten_members_keep_their_defaults()
    {
        var recorder = BuildRecorder("\"Label\": \"plain\"");
        Assert.Equal(Color.White, recorder.Tint);
        Assert.Equal(1, recorder.Limits.Max);
        Assert.Empty(recorder.Others);
        Assert.Null(recorder.Target);
        Assert.True(recorder.Enabled);
    }

    [Fact]
    public void A_disabled_component_does_not_enable_when_its_object_wakes()
    {
        var recorder = BuildRecorder("\"Enabled\": false, \"Label\": \"off\"");
        // The whole journal is compared: Awake still runs while the component is disabled, and an
        // OnEnable would show up as a second entry. The "off" prefix also proves that Label was
        // set before Awake ran.
        Assert.Equal(new[] { "off.Awake target=- image=- others=0 count=0 greeter=-" }, Recorder.Journal);
        Assert.False(recorder.IsActiveAndEnabled);
    }

    /// <summary>
    /// The short forms spread out: a single scale number goes to both axes, one anchor pair sets
    /// AnchorMin and AnchorMax alike, and a third "pos" number lands in Z, apart from the anchored
    /// position.
    /// </summary>
    [Theory]
    [InlineData("\"scale\": 2", "scale", "<2,2>")]
    [InlineData("\"scale\": [1, -1]", "scale", "<1,-1>")]
    [InlineData("\"anchor\": [0, 1]", "anchors", "<0,1> <0,1>")]
    [InlineData("\"rotation\": 45", "rotation", "45")]
    [InlineData("\"pos\": [10, 20, 5]", "pos", "<10,20> 5")]
    [InlineData("\"pivot\": [0, 0]", "pivot", "<0,0>")]
    public void Rect_keys_set_the_transform(string rect, string what, string expected)
    {
        var doc = Parse($$"""{ "format": 1, "objects": [ { "id": "a", "rect": { {{rect}} } } ] }""");
        var t = doc.Build(World).Root.Transform;
        // The last arm catches any other key and reads the pivot, so a row for a new property
        // needs an arm of its own.
        var actual = what switch
        {
            "scale" => Describe(t.Scale),
            "anchors" => Describe(t.AnchorMin) + " " + Describe(t.AnchorMax),
            "rotation" => Describe(t.Rotation),
            "pos" => Describe(t.AnchoredPosition) + " " + Describe(t.Z),
            _ => Describe(t.Pivot),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Runtime_components_take_their_fields_from_data()
    {
        var doc = Store.LoadOrThrow<SceneTemplate>("Scenes/hud").Document;
        // Activation is held and never released here, so the assertions read the fields as the
        // build left them.
        var scene = World.CreateScene("Hud", 9, holdActivation: true);
        var build = doc.Build(World, scene);
        var canvas = build.Get("canvas").GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.Camera, canvas.RenderMode);
        // The reference must lead to the very camera component built from the same document, not
        // merely to an equal one.
        Assert.Same(build.Get("camera").GetComponent<Camera>(), canvas.WorldCamera);
        Assert.Equal(2, canvas.SortingOrder);
        Assert.Equal(284, build.Get("camera").GetComponent<Camera>()!.OrthographicSize);
        Assert.Equal("MainCamera", build.Get("camera").Tag);
    }

    /// <summary>
    /// Looks for a property first and then a field, public ones only, which is why the row that
    /// writes "_secret" reads it back through Secret. A misspelt member finds neither and ends in a
    /// null reference exception.
    /// </summary>
    private static object? Read(object target, string member)
    {
        var type = target.GetType();
        var p = type.GetProperty(member);
        if (p != null) return p.GetValue(target);
        return type.GetField(member)!.GetValue(target);
    }

    /// <summary>
    /// The order of the arms counts: strings and dictionaries are enumerable too, so they must be
    /// matched before the general IEnumerable arm. Collections describe their items by calling back
    /// into this method, which turns MoodNames into {Happy="yay"}. A nullable arrives boxed as its
    /// plain value or as null, so it needs no arm. Enums, integers and the settings record fall to
    /// the last arm and show their own text.
    /// </summary>
    private static string Describe(object? v) => v switch
    {
        null => "null",
        GameObject g => "@" + g.DataId,
        RectTransform t => "rect@" + t.GameObject.DataId,
        Component c => c.GetType().Name + "@" + c.GameObject.DataId,
        Sprite s => "Sprite:" + s.Path,
        AudioClip a => "AudioClip:" + a.Path,
        SceneTemplate t => "Template:" + t.Path,
        TestInfo i => "TestInfo:" + i.Level,
        TestTag t => "TestTag:" + t.ID,
        string s => "\"" + s + "\"",
        Color c => c.ToHex(),
        Vector2 w => $"<{F(w.X)},{F(w.Y)}>",
        Vector3 w => $"<{F(w.X)},{F(w.Y)},{F(w.Z)}>",
        Rect r => $"Rect({F(r.X)},{F(r.Y)},{F(r.Width)},{F(r.Height)})",
        Range r => $"Range({F(r.Min)},{F(r.Max)})",
        Spot p => $"Spot({p.X},{p.Y})",
        IDictionary d => "{" + string.Join(", ", d.Keys.Cast<object>().Select(k => $"{k}={Describe(d[k])}")) + "}",
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Describe)) + "]",
        float f => F(f),
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture)!,
    };

    /// <summary>
    /// The invariant culture keeps 4.5 from becoming "4,5" on a machine that writes decimals with a
    /// comma.
    /// </summary>
    private static string F(float f) => f.ToString(CultureInfo.InvariantCulture);
}
