/*
 * Builds scenes from data and checks the objects that come out and the order in which they wake.
 * Most tests go through the fixture file Scenes/room, either by LoadRoom or by calling Build on
 * its document; the last two go through the scene manager with a DataSceneDefinition. Recorder
 * components write their Awake, OnEnable and Start calls to the static Recorder.Journal, which the
 * base constructor clears, and the tests read the order and the field values from there.
 */
using System.Numerics;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests.SceneData;

public class SceneLoadingTests : SceneDataTestBase
{
    [Fact]
    public void Room_builds_the_written_tree_with_names_ids_and_active_flags()
    {
        var build = LoadRoom();
        var canvas = build.Root;
        Assert.Equal("Canvas", canvas.Name);
        Assert.Equal(new[] { "Watcher", "Panel", "LeftChest", "RightChest" }, canvas.Children.Select(c => c.Name));
        Assert.Equal(new[] { "FireButton", "Hidden" }, canvas.Find("Panel")!.Children.Select(c => c.Name));

        // 'hidden' is switched off itself, while 'deep' below it is on but not active in the
        // hierarchy. The written flag must not be altered by the parent's state.
        var hidden = build.Get("hidden");
        var deep = build.Get("deep");
        Assert.False(hidden.ActiveSelf);
        Assert.True(deep.ActiveSelf);
        Assert.False(deep.ActiveInHierarchy);
        Assert.Equal("deep", deep.DataId);
        Assert.Same(deep, canvas.Find("Panel/Hidden/Deep"));
    }

    [Fact]
    public void Rects_take_only_the_written_values()
    {
        var build = LoadRoom();
        var button = build.Get("button").Transform;
        Assert.Equal(new Vector2(0, -200), button.AnchoredPosition);
        Assert.Equal(new Vector2(200, 80), button.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), button.Pivot);
        var panel = build.Get("panel").Transform;
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
        // Anchors at (0,0) and (1,1) stretch the panel over its parent, which gives it the
        // screen's size.
        Assert.Equal(GameScreen.Size, panel.Size);
    }

    [Fact]
    public void Nothing_wakes_while_the_scene_is_held_and_components_wake_with_fields_already_set()
    {
        // Calls Build directly instead of LoadRoom, so that the journal can be read between the
        // build and the release.
        var doc = Store.LoadOrThrow<SceneTemplate>("Scenes/room").Document;
        var scene = World.CreateScene("Room", 5, holdActivation: true);
        doc.Build(World, scene);
        Assert.Empty(Recorder.Journal);

        World.ReleaseActivation(scene);
        // the watcher refers to objects written after it; they are all there when it wakes
        Assert.Contains("watcher.Awake target=FireButton image=FireButton others=3 count=7 greeter=-", Recorder.Journal);
        Assert.DoesNotContain(Recorder.Journal, j => j.StartsWith("deep."));
    }

    [Fact]
    public void Activation_runs_awake_and_enable_per_object_in_tree_order_and_a_hidden_branch_wakes_when_shown()
    {
        var build = LoadRoom();
        // 'deep' is missing because its branch is inactive. chestB appears twice, as it carries
        // two Recorders.
        Assert.Equal(new[]
        {
            "watcher.OnEnable", "chest.OnEnable", "chestB.OnEnable", "chestB-extra.OnEnable",
        }, Recorder.Journal.Where(j => j.EndsWith("OnEnable")));
        // Cuts each entry at the first space, so "watcher.Awake target=..." becomes
        // "watcher.Awake".
        var awakeThenEnable = Recorder.Journal.Where(j => j.StartsWith("watcher.")).Select(j => j.Split(' ')[0]).ToArray();
        Assert.Equal(new[] { "watcher.Awake", "watcher.OnEnable" }, awakeThenEnable);

        Recorder.Journal.Clear();
        build.Get("hidden").SetActive(true);
        Assert.Equal(new[] { "deep.Awake target=Watcher image=- others=0 count=0 greeter=-", "deep.OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        Host.Step();
        // Start waits for the next step. The five are watcher, chest, chestB, chestB-extra and
        // deep, which was shown just before.
        Assert.Equal(5, Recorder.Journal.Count(j => j.EndsWith(".Start")));
    }

    [Fact]
    public void Each_build_makes_fresh_objects_and_fresh_mutable_values()
    {
        var doc = Store.LoadOrThrow<SceneTemplate>("Scenes/room").Document;
        var a = doc.Build(World);
        var b = doc.Build(World);
        var ra = a.Get("watcher").GetComponent<Recorder>()!;
        var rb = b.Get("watcher").GetComponent<Recorder>()!;
        Assert.NotSame(ra, rb);
        Assert.NotSame(ra.Others, rb.Others);
        // Both builds use the same ids, so a reference has to resolve within its own build: b's
        // watcher must hold b's panel, not a's.
        Assert.Same(b.Get("panel"), rb.Others[0]);
        Assert.Same(ra.Picture, rb.Picture); // assets are shared
    }

    [Fact]
    public void Built_into_the_active_scene_roots_switch_on_only_after_every_field_is_set()
    {
        // 'a' refers to 'b', which is written after it. If 'a' woke as soon as it was made, the
        // journal would lack target=b.
        var doc = Parse("""
            { "format": 1, "objects": [
              { "id": "a", "components": [ { "type": "Recorder", "Label": "a", "Target": "@b", "Count": 3 } ] },
              { "id": "b", "active": false },
            ] }
            """);
        // No scene is given, so the roots go into the active scene, where no hold delays their
        // waking.
        var build = doc.Build(World);
        Assert.Equal(new[] { "a.Awake target=b image=- others=0 count=3 greeter=-", "a.OnEnable" }, Recorder.Journal);
        Assert.True(build.Roots[0].ActiveSelf);
        Assert.False(build.Roots[1].ActiveSelf);
    }

    [Fact]
    public void Scene_manager_builds_a_data_scene_held_then_injects_before_anything_wakes()
    {
        // The callback binds a Greeter into the scene's container. The word "hi" in the Awake
        // entry shows that injection came first; the room built without this binding prints
        // greeter=-.
        var definition = new DataSceneDefinition("Room", Store, "Scenes/room",
            c => c.BindInstance(new Greeter { Word = "hi" }));
        Host.App.Scenes.Register(3, definition);
        Host.App.Scenes.LoadScene(3);

        Assert.Contains("watcher.Awake target=FireButton image=FireButton others=3 count=7 greeter=hi", Recorder.Journal);
        Assert.Same(definition.LastBuild!.Get("canvas"), World.Find("Canvas"));
        Assert.Equal("Room", World.ActiveScene.Name);
    }

    [Fact]
    public void A_data_scene_that_fails_to_load_fails_the_scene_load_and_logs_every_error()
    {
        var store = new ResourceStore(SceneDataTestTypes.BrokenRoot);
        Host.App.Scenes.Register(4, new DataSceneDefinition("Broken", store, "many"));
        // The failure must appear as op.Failed after a step, not as an exception out of
        // LoadSceneAsync.
        var op = Host.App.Scenes.LoadSceneAsync(4);
        Host.Step();
        Assert.True(op.Failed);
        // One log entry has to hold both the scene's name and the details of the mistakes.
        Assert.Contains(Host.Logs.Entries, e => e.Message.Contains("Scene 'Broken' failed to load") && e.Message.Contains("Imgae"));
    }
}
