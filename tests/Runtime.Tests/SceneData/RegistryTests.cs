/*
 * Checks the tables that link the type names used in scene data to C# types: ComponentRegistry for
 * components and AssetRegistry for assets. They cover lookup by name, the refusal of unsuitable
 * types or taken names, and registration by scanning an assembly. The registries are static and so
 * shared with other tests, which means that whatever is registered here stays registered.
 */
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Physics2D;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests.SceneData;

public class RegistryTests
{
    /// <summary>
    /// This runs before each test case, so Ensure has to tolerate being called many times.
    /// </summary>
    public RegistryTests() => SceneDataTestTypes.Ensure();

    [Theory]
    [InlineData("Canvas", typeof(Canvas))]
    [InlineData("Camera", typeof(Camera))]
    [InlineData("CanvasGroup", typeof(CanvasGroup))]
    [InlineData("Image", typeof(Image))]
    [InlineData("Text", typeof(Text))]
    [InlineData("Button", typeof(Button))]
    [InlineData("Slider", typeof(Slider))]
    [InlineData("InputField", typeof(InputField))]
    [InlineData("BoxCollider2D", typeof(BoxCollider2D))]
    [InlineData("CircleCollider2D", typeof(CircleCollider2D))]
    [InlineData("AudioSource", typeof(AudioSource))]
    public void The_runtime_components_are_registered_under_their_names(string name, Type type)
    {
        // The link is checked in both directions, from name to type and from type back to name.
        Assert.True(ComponentRegistry.TryGet(name, out var found));
        Assert.Equal(type, found);
        Assert.Equal(name, ComponentRegistry.NameOf(type));
    }

    [Theory]
    [InlineData("Sprite", typeof(Sprite))]
    [InlineData("AudioClip", typeof(AudioClip))]
    [InlineData("TextAsset", typeof(TextAsset))]
    [InlineData("Template", typeof(SceneTemplate))]
    public void The_built_in_asset_types_are_registered(string name, Type type)
    {
        Assert.True(AssetRegistry.TryGet(name, out var found));
        Assert.Equal(type, found);
    }

    [Fact]
    public void A_name_taken_by_another_type_is_refused_and_the_same_pair_again_is_harmless()
    {
        // The name is what clashes here, not the type: "Image" already belongs to the UI image.
        var ex = Assert.Throws<InvalidOperationException>(() => ComponentRegistry.Register<Recorder>("Image"));
        Assert.Contains("already registered for TwistEndings.Runtime.UI.Image", ex.Message);
        ComponentRegistry.Register<Recorder>("Recorder");
        // The refused attempt must not have changed the name under which Recorder is known.
        Assert.Equal("Recorder", ComponentRegistry.NameOf(typeof(Recorder)));
    }

    [Theory]
    [InlineData(typeof(Graphic), "is not a concrete component type")]
    [InlineData(typeof(string), "is not a concrete component type")]
    public void Only_concrete_components_can_be_registered(Type type, string message)
    {
        // The "X" prefix gives names such as XGraphic, so the refusal comes from the type and not
        // from a name already in use.
        var ex = Assert.Throws<ArgumentException>(() => ComponentRegistry.Register(type, "X" + type.Name));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// Each type fails for its own reason, and the message must say which: a component, a class
    /// that is not concrete, and a class that cannot be created without arguments.
    /// </summary>
    [Theory]
    [InlineData(typeof(Recorder), "is a component")]
    [InlineData(typeof(DataAsset), "is not a concrete class")]
    [InlineData(typeof(StartSettings), "needs a parameterless constructor")]
    public void Only_concrete_classes_can_be_data_assets(Type type, string message)
    {
        var ex = Assert.Throws<ArgumentException>(() => AssetRegistry.Register(type, "X" + type.Name));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void An_assembly_scan_registers_types_marked_with_their_scene_name()
    {
        // With byClassName off, the scan takes a component only if it is marked, and uses the
        // marked name: MarkedComponent becomes "Marked".
        SceneTypes.RegisterAssembly(typeof(RegistryTests).Assembly, byClassName: false);
        Assert.True(ComponentRegistry.TryGet("Marked", out var t));
        Assert.Equal(typeof(MarkedComponent), t);
        Assert.False(ComponentRegistry.TryGet("Probe", out _)); // not marked, not scanned by class name
        Assert.DoesNotContain(SceneChecks.All, c => c is CountLimitCheck); // internal checks are the tests' own
    }

    /// <summary>
    /// DataAsset counts as a base of registered assets and ITemplate as an interface of one, but
    /// object does not, although every class derives from it.
    /// </summary>
    [Fact]
    public void Asset_types_include_the_bases_and_interfaces_of_registered_assets()
    {
        Assert.True(AssetRegistry.IsAssetType(typeof(TestInfo)));
        Assert.True(AssetRegistry.IsAssetType(typeof(DataAsset)));
        Assert.True(AssetRegistry.IsAssetType(typeof(ITemplate)));
        Assert.False(AssetRegistry.IsAssetType(typeof(object)));
        Assert.False(AssetRegistry.IsAssetType(typeof(Range)));
    }
}
