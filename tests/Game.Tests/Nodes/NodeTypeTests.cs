/*
 * Compares the type lists in NodeTypes with what reflection finds in the game assembly and with
 * what the component and asset registries return by class name. The first test registers the types
 * and then checks both directions; the second needs no registration, because it creates each
 * action and check itself and compares their labels.
 */
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Tests.Nodes;

/// <summary>The type list that scene data knows the level scripts by.</summary>
public class NodeTypeTests
{
    // the level scripts' own components, and the level puzzle state they read
    private static IEnumerable<Type> ScriptComponents() =>
        typeof(NodeController).Assembly.GetTypes().Where(t =>
                t.IsPublic && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.Namespace == "TwistEndings.Game.Nodes")
            .Concat(new[] { typeof(Game.Puzzle.BagCon), typeof(Game.Puzzle.GameMoveCon), typeof(Game.Puzzle.CQGetItem), typeof(Game.Puzzle.HHH) });

    [Fact]
    public void Every_component_kind_of_the_level_scripts_is_listed_and_registered_under_its_class_name()
    {
        NodeTypes.Register();
        // Works one way: a public component in the scripts' namespace that is not listed fails
        // here by name, while a listed type from elsewhere passes.
        var missing = ScriptComponents().Except(NodeTypes.Components).Select(t => t.Name).ToList();
        Assert.Empty(missing);
        foreach (var t in NodeTypes.Components)
            Assert.True(ComponentRegistry.TryGet(t.Name, out var registered) && registered == t, t.Name);
        foreach (var t in NodeTypes.Assets)
            Assert.True(AssetRegistry.TryGet(t.Name, out var registered) && registered == t, t.Name);
    }

    [Fact]
    public void Every_action_and_check_names_its_kind_with_its_own_label()
    {
        // Instances are made without a world or object, so GetTypeName must work on a bare
        // component.
        var labels = NodeTypes.Components
            .Where(t => typeof(INodeControllerComponent).IsAssignableFrom(t))
            .Select(t => ((INodeControllerComponent)Activator.CreateInstance(t)!).GetTypeName())
            .ToList();
        Assert.Equal(36, labels.Count); // 34 kinds of the scripts, the pick-up and the marker
        Assert.All(labels, l => Assert.False(string.IsNullOrWhiteSpace(l)));
        Assert.Equal(labels.Count, labels.Distinct().Count());
        Assert.Contains("物体操作/激活或隐藏物体", labels);
        Assert.Contains("数据相关/清除所有数据", labels);
    }
}
