/*
 * Checks method calls that are wired to events in scene data. Scenes come from the fixture room,
 * from inline JSON or from files in a temporary folder; an event is then raised by a tap, a value
 * change or a direct Invoke. The Recorder component notes each call it receives in a static
 * Journal as label, method and argument. Because the Journal is shared and building may add to it,
 * tests that read it clear it just before raising the event.
 */
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests.SceneData;

public class EventWiringTests : SceneDataTestBase
{
    [Fact]
    public void A_tap_on_a_wired_button_calls_its_methods_in_the_written_order()
    {
        var build = LoadRoom();
        // The step runs before the Journal is cleared, so whatever the components record while
        // starting is not mistaken for the result of the tap.
        Host.Step();
        Recorder.Journal.Clear();
        Host.Tap("Canvas/Panel/FireButton");
        Assert.Equal(new[] { "watcher.Hit", "watcher.Say:boom" }, Recorder.Journal);
        Assert.Equal(1, build.Get("watcher").GetComponent<Recorder>()!.HitCount);

        var calls = build.Get("button").GetComponent<Button>()!.OnClick.PersistentCalls;
        Assert.IsType<Recorder>(calls[0].Target);              // "@watcher:Recorder": that component
        Assert.Same(build.Get("watcher"), calls[1].Target);     // "@watcher": the object, like a message
    }

    /// <summary>
    /// Pick takes its argument by name, "Happy", or by number, where 5 arrives as Angry. A call
    /// without "arg" is recorded with no colon.
    /// </summary>
    [Theory]
    [InlineData("""{ "target": "@self", "method": "Pick", "arg": "Happy" }""", "self.Pick:Happy")]
    [InlineData("""{ "target": "@self", "method": "Pick", "arg": 5 }""", "self.Pick:Angry")]
    [InlineData("""{ "target": "@self:Recorder", "method": "Say", "arg": "hi" }""", "self.Say:hi")]
    [InlineData("""{ "target": "@self", "method": "Hit" }""", "self.Hit")]
    public void A_wired_call_passes_its_constant_argument_converted_to_the_parameter_type(string call, string expected)
    {
        // With two dollar signs only {{call}} is filled in, so the single braces stay plain JSON.
        var doc = Parse($$"""
            { "format": 1, "objects": [ { "id": "self", "components": [ { "type": "Recorder", "Label": "self", "OnFire": [ {{call}} ] } ] } ] }
            """);
        var recorder = doc.Build(World).Root.GetComponent<Recorder>()!;
        Recorder.Journal.Clear();
        recorder.OnFire.Invoke();
        Assert.Equal(new[] { expected }, Recorder.Journal);
    }

    [Fact]
    public void An_event_with_a_value_passes_it_to_a_method_without_a_constant_argument()
    {
        var doc = Parse("""
            { "format": 1, "objects": [
              { "id": "slider", "components": [ { "type": "Slider", "MaxValue": 10, "OnValueChanged": [ { "target": "@listener", "method": "Level" } ] } ] },
              { "id": "listener", "components": [ { "type": "Recorder", "Label": "listener" } ] },
            ] }
            """);
        var build = doc.Build(World);
        Recorder.Journal.Clear();
        // The wired call has no "arg", so Level receives the slider's new value. 2.5 lies below
        // the MaxValue of 10 and arrives unchanged.
        build.Get("slider").GetComponent<Slider>()!.Value = 2.5f;
        Assert.Equal(new[] { "listener.Level:2.5" }, Recorder.Journal);
    }

    [Fact]
    public void Wired_calls_inside_a_template_reach_the_copy_they_were_built_with()
    {
        var dir = Directory.CreateTempSubdirectory("twist-scenedata-");
        try
        {
            // The parent's event targets the child by id. That id is the same in every copy, so it
            // must be resolved within each copy.
            File.WriteAllText(Path.Combine(dir.FullName, "switch.scene.json"), """
                { "format": 1, "objects": [ { "id": "switch", "components": [
                  { "type": "Recorder", "Label": "switch", "OnFire": [ { "target": "@lamp", "method": "Hit" } ] } ],
                  "children": [ { "id": "lamp", "components": [ { "type": "Recorder", "Label": "lamp" } ] } ] } ] }
                """);
            var store = new ResourceStore(dir.FullName);
            SceneDataResources.Register(store);
            var template = store.LoadOrThrow<ITemplate>("switch");
            var a = World.Instantiate(template);
            var b = World.Instantiate(template);
            // Only the first copy fires: its lamp counts 1 and the second copy's lamp stays at 0.
            // A target shared between copies would break one of the two counts.
            a.GetComponent<Recorder>()!.OnFire.Invoke();
            Assert.Equal(1, a.Find("lamp")!.GetComponent<Recorder>()!.HitCount);
            Assert.Equal(0, b.Find("lamp")!.GetComponent<Recorder>()!.HitCount);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void An_override_replaces_the_wired_calls_of_an_instance()
    {
        var dir = Directory.CreateTempSubdirectory("twist-scenedata-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "switch.scene.json"), """
                { "format": 1, "objects": [ { "id": "switch", "components": [
                  { "type": "Recorder", "Label": "switch", "OnFire": [ { "target": "@switch", "method": "Hit" } ] } ] } ] }
                """);
            File.WriteAllText(Path.Combine(dir.FullName, "room.scene.json"), """
                { "format": 1, "objects": [
                  { "id": "s", "instance": "switch", "overrides": { "switch": { "components": { "Recorder": {
                      "OnFire": [ { "target": "@other", "method": "Say", "arg": "rewired" } ] } } } } },
                  { "id": "other", "components": [ { "type": "Recorder", "Label": "other" } ] },
                ] }
                """);
            var store = new ResourceStore(dir.FullName);
            SceneDataResources.Register(store);
            // Building through the document gives access to objects by id, which is how the
            // instance "s" is found below.
            var build = store.LoadOrThrow<SceneTemplate>("room").Document.Build(World);
            Recorder.Journal.Clear();
            build.Get("s").GetComponent<Recorder>()!.OnFire.Invoke();
            // The template's own call would have added "switch.Hit"; its absence shows that the
            // override replaces the list rather than adding to it.
            Assert.Equal(new[] { "other.Say:rewired" }, Recorder.Journal);
        }
        finally { dir.Delete(recursive: true); }
    }
}
