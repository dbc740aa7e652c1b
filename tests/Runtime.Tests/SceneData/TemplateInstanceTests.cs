/*
 * Covers templates used in two ways: written into a scene as an instance with an id and overrides,
 * or copied at run time with World.Instantiate. The tests follow ids and references through both,
 * since an id inside a written instance gets the instance's id as prefix while a run-time copy
 * keeps the template's own ids. Faulty instances must be reported while parsing, and templates
 * that refer to themselves must either be refused or resolve to one shared template, depending on
 * how the reference is made.
 */
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests.SceneData;

public class TemplateInstanceTests : SceneDataTestBase
{
    /// <summary>
    /// A null name means that the id must not exist. 'gem' sits under chestB in the tree, but it
    /// was added by the room and not by the template, so it is found as 'gem' and not as
    /// 'chestB/gem'. Prefixes follow nesting in the template: the bolt in the lock of chestA is
    /// chestA/lock/bolt.
    /// </summary>
    [Theory]
    [InlineData("chestA", "LeftChest")]
    [InlineData("chestA/lid", "Lid")]
    [InlineData("chestA/lock", "Lock")]
    [InlineData("chestA/lock/bolt", "Bolt")]
    [InlineData("chestB", "RightChest")]
    [InlineData("chestB/lock/bolt", "GoldBolt")]
    [InlineData("chestB/gem", null)]
    [InlineData("gem", "Gem")]
    public void Ids_inside_an_instance_are_prefixed_by_the_instance_id(string id, string? name)
    {
        var build = LoadRoom();
        // Find returns null for an unknown id, which the null row relies on.
        var obj = build.Find(id);
        if (name == null) Assert.Null(obj);
        else
        {
            Assert.NotNull(obj);
            Assert.Equal(name, obj.Name);
            Assert.Equal(id, obj.DataId);
        }
    }

    [Fact]
    public void Overrides_change_one_instance_and_leave_the_template_and_the_other_instance_alone()
    {
        var build = LoadRoom();
        Assert.False(build.Get("chestB/lid").ActiveSelf);
        Assert.True(build.Get("chestA/lid").ActiveSelf);
        Assert.Equal(Color.Green, build.Get("chestB/lid").GetComponent<Image>()!.Color);
        // ToHex writes the alpha as well, hence the FF at the end of an opaque colour.
        Assert.Equal("#8B4513FF", build.Get("chestA/lid").GetComponent<Image>()!.Color.ToHex());

        var recorderA = build.Get("chestA").GetComponent<Recorder>()!;
        // chestB has two Recorders. Index 0 is the template's, changed by the override; index 1 is
        // the one that the instance adds.
        var recorderB = build.Get("chestB").GetComponents<Recorder>()[0];
        Assert.Equal(("chest", 1), (recorderA.Label, recorderA.Count));
        Assert.Equal(("chestB", 2), (recorderB.Label, recorderB.Count));
        // fields the override does not name keep the template's values, resolved inside this instance
        Assert.Same(build.Get("chestB/lid"), recorderB.Target);
        // Both Recorders come from the same written reference to the lid, yet each must point to
        // the lid of its own chest.
        Assert.Same(build.Get("chestA/lid"), recorderA.Target);

        Assert.Equal("Prop", build.Get("chestB").Tag);
        Assert.Equal(new System.Numerics.Vector2(150, 100), build.Get("chestB").Transform.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(120, 80), build.Get("chestB").Transform.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(0, -10), build.Get("chestB/lock").Transform.AnchoredPosition);
    }

    [Fact]
    public void An_override_adds_objects_under_an_object_inside_the_instance_after_its_own_children()
    {
        // Override keys are paths within the template ('lock/bolt'), without the instance's id.
        // The added objects belong to the outer document, so their ids are plain 'key' and
        // 'spring', and 'key' and 'gem' can refer to each other although one comes from an
        // override and the other from the instance's own children.
        var doc = Parse("""
            { "format": 1, "objects": [ {
              "id": "room",
              "children": [ {
                "id": "chest", "instance": "Templates/chest",
                "overrides": {
                  "lock": { "children": [ { "id": "key", "name": "Key", "components": [ { "type": "Recorder", "Target": "@gem" } ] } ] },
                  "lock/bolt": { "children": [ { "id": "spring", "name": "Spring" } ] },
                },
                "children": [ { "id": "gem", "name": "Gem", "components": [ { "type": "Recorder", "Target": "@key" } ] } ],
              } ],
            } ] }
            """, withStore: true);
        var build = doc.Build(World, World.CreateScene("t", -1));

        var key = build.Get("key");
        Assert.Equal("key", key.DataId);
        Assert.Same(build.Get("chest/lock"), key.Parent);
        // The template's Bolt comes first and the added Key after it, so adding through an
        // override does not shift the positions of existing children.
        Assert.Equal(new[] { "Bolt", "Key" }, build.Get("chest/lock").Children.Select(c => c.Name));
        Assert.Same(build.Get("chest/lock/bolt"), build.Get("spring").Parent);
        Assert.Same(build.Get("gem"), key.GetComponent<Recorder>()!.Target);
        Assert.Same(key, build.Get("gem").GetComponent<Recorder>()!.Target);
    }

    [Fact]
    public void An_instance_can_add_components_and_children_and_refer_into_itself()
    {
        var build = LoadRoom();
        var chestB = build.Get("chestB");
        // The order matters to code that picks by index: the template's components come first and
        // the added Recorder last.
        Assert.Equal(new[] { "Image", "Recorder", "Recorder" }, chestB.Components.Select(c => c.GetType().Name));
        Assert.Equal(new[] { "Lid", "Lock", "Gem" }, chestB.Children.Select(c => c.Name));
        var extra = chestB.GetComponents<Recorder>()[1];
        Assert.Equal("chestB-extra", extra.Label);
        Assert.Same(build.Get("chestB/lock/bolt"), extra.Target);
        // A reference from outside the instance reaches into it as well: the watcher's third entry
        // is the lid inside chestB.
        Assert.Same(build.Get("chestB/lid"), build.Get("watcher").GetComponent<Recorder>()!.Others[2]);
    }

    [Fact]
    public void Instantiate_builds_a_template_inactive_injects_then_wakes_it_with_its_fields()
    {
        // The template is asked for by its interface, and the store answers with a SceneTemplate.
        var template = Store.LoadOrThrow<ITemplate>("Templates/chest");
        Assert.IsType<SceneTemplate>(template);
        Assert.Equal("Chest", template.Name);
        Assert.True(template.RootActive);
        var parent = new GameObject(World, "Parent");
        // A child of the root container, so the Greeter is bound for this copy without touching
        // the root. The greeter=ahoy in the Awake entry below proves that the container passed to
        // Instantiate was used, and used before waking.
        var container = new Injection.DiContainer(World.RootContainer);
        container.BindInstance(new Greeter { Word = "ahoy" });

        var chest = World.Instantiate(template, parent, container);

        Assert.Same(parent, chest.Parent);
        Assert.True(chest.ActiveInHierarchy);
        Assert.Equal(new[] { "chest.Awake target=Lid image=Lid others=0 count=1 greeter=ahoy", "chest.OnEnable" }, Recorder.Journal);
        // No prefix here: a template instantiated on its own keeps the ids as written, unlike an
        // instance placed in a scene file.
        Assert.Equal("chest", chest.DataId);
        Assert.Same(chest.Find("Lid"), chest.GetComponent<Recorder>()!.Target);
    }

    [Fact]
    public void Two_copies_of_a_template_are_independent()
    {
        var template = Store.LoadOrThrow<ITemplate>("Templates/chest");
        var a = World.Instantiate(template);
        var b = World.Instantiate(template);
        Assert.NotSame(a, b);
        // Each copy's reference must lead to its own lid. A target shared by both would mean that
        // references were resolved once for the template instead of once for each build.
        Assert.Same(a.Find("Lid"), a.GetComponent<Recorder>()!.Target);
        Assert.Same(b.Find("Lid"), b.GetComponent<Recorder>()!.Target);
        // Asking by interface or by class gives the same cached object, so the two requests do not
        // load the file twice.
        Assert.Same(Store.LoadOrThrow<ITemplate>("Templates/chest"), Store.LoadOrThrow<SceneTemplate>("Templates/chest"));
    }

    [Fact]
    public void An_inactive_template_root_stays_inactive_when_instantiated()
    {
        // Instantiate switches a copy on at the end only if the template's root was written
        // active. Here it was not, so the Recorder never reaches Awake and the journal stays
        // empty.
        var doc = Parse("""{ "format": 1, "objects": [ { "id": "r", "active": false, "components": [ { "type": "Recorder" } ] } ] }""");
        var template = new SceneTemplate(doc);
        Assert.False(template.RootActive);
        var obj = World.Instantiate(template);
        Assert.False(obj.ActiveSelf);
        Assert.Empty(Recorder.Journal);
    }

    /// <summary>
    /// Each row is a fragment for the "objects" list and may hold more than one object, as the last
    /// one does to refer into an instance from outside. "Image[1]" counts from zero and means a
    /// second Image, which the lid does not have.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "c", "instance": "Templates/chest", "overrides": { "lidd": { "active": false } } }""", "overrides: the template has no object with id 'lidd'; did you mean 'lid'?")]
    [InlineData("""{ "id": "c", "instance": "Templates/chest", "overrides": { "lid": { "components": { "Text": {} } } } }""", "overrides: 'lid' has no Text component (it has Image)")]
    [InlineData("""{ "id": "c", "instance": "Templates/chest", "overrides": { "lid": { "components": { "Image[1]": {} } } } }""", "overrides: 'lid' has no Image[1] component")]
    [InlineData("""{ "id": "c", "instance": "Templates/chest", "overrides": { "lid": { "components": { "Image": { "Colr": "#000" } } } } }""", "Image: unknown field 'Colr'; did you mean 'Color'?")]
    [InlineData("""{ "id": "c", "instance": "Templates/chest", "overrides": { "lid": { "actve": false } } }""", "unknown key 'actve' in an override; did you mean 'active'?")]
    [InlineData("""{ "id": "c", "instance": "Templates/chets" }""", "instance: missing resource: no 'Templates/chets' in \"resources\" and no file 'Templates/chets.scene.json' in content; did you mean 'Templates/chest'?")]
    [InlineData("""{ "id": "c", "instance": "Scenes/hud" }""", "instance: a template has exactly one root object; 'Scenes/hud' has 2")]
    [InlineData("""{ "id": "c", "instance": "Templates/chest" }, { "id": "d", "components": [ { "type": "Recorder", "Target": "@c/lidd" } ] }""", "no object with id 'c/lidd'; did you mean '@c/lid'?")]
    public void Instance_mistakes_are_reported(string objects, string message)
    {
        // The store is required, since 'Templates/chest' and 'Scenes/hud' are read from the
        // fixture folder to check the overrides against them.
        var ex = Assert.Throws<SceneDataException>(() => Parse($$"""{ "format": 1, "objects": [ {{objects}} ] }""", withStore: true));
        Assert.True(ex.Errors.Any(e => e.Message.Contains(message)), $"expected \"{message}\"; got:\n{string.Join("\n", ex.Errors)}");
    }

    [Fact]
    public void A_template_that_instances_itself_is_an_error_not_a_hang()
    {
        var dir = Directory.CreateTempSubdirectory("twist-scenedata-");
        try
        {
            // Expanding 'a' needs 'b', and expanding 'b' needs 'a' again. The loader has to notice
            // on the way that 'a' is already being expanded, or it would never finish. The files
            // go into a temporary folder, which is deleted even if an assertion fails.
            File.WriteAllText(Path.Combine(dir.FullName, "a.scene.json"), """{ "format": 1, "objects": [ { "id": "a", "children": [ { "id": "b", "instance": "b" } ] } ] }""");
            File.WriteAllText(Path.Combine(dir.FullName, "b.scene.json"), """{ "format": 1, "objects": [ { "id": "b", "children": [ { "id": "a", "instance": "a" } ] } ] }""");
            var store = new ResourceStore(dir.FullName);
            SceneDataResources.Register(store);
            var ex = Assert.Throws<SceneDataException>(() => store.LoadOrThrow<ITemplate>("a"));
            Assert.Contains(ex.Errors, e => e.Message.Contains("template 'a' contains itself"));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_template_may_hold_a_reference_to_itself_as_a_field()
    {
        var dir = Directory.CreateTempSubdirectory("twist-scenedata-");
        try
        {
            // Unlike "instance", a template named in a field is not expanded into the tree, so
            // there is no endless nesting. The load of 'spawner' does meet 'spawner' again while
            // it is under way, and has to accept it.
            File.WriteAllText(Path.Combine(dir.FullName, "spawner.scene.json"),
                """{ "format": 1, "objects": [ { "id": "s", "components": [ { "type": "Recorder", "Spawn": "spawner" } ] } ] }""");
            var store = new ResourceStore(dir.FullName);
            SceneDataResources.Register(store);
            var template = store.LoadOrThrow<ITemplate>("spawner");
            var obj = World.Instantiate(template);
            // The field must hold the very template that the store returned, not a second copy
            // loaded for the reference.
            Assert.Same(template, obj.GetComponent<Recorder>()!.Spawn);
        }
        finally { dir.Delete(recursive: true); }
    }
}
