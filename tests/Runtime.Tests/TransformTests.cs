/*
 * Checks the transform arithmetic: scene positions through a parent, anchors, stretching, sibling
 * order and reparenting. Each test builds a small tree of objects in a headless world and compares
 * positions with values worked out by hand, through Near where rotation or division may leave
 * rounding errors.
 */
using System.Numerics;

namespace TwistEndings.Runtime.Tests;

public class TransformTests : IDisposable
{
    private readonly Hosting.HeadlessHost _host = new(contentRoot: TestContent.Root);
    private GameWorld World => _host.World;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Accepts a distance below 0.001, since a 90 degree turn in floating point does not give exact
    /// zeros.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Scene_position_composes_parent_translation_rotation_and_scale()
    {
        var parent = new GameObject(World, "P");
        parent.Transform.LocalPosition = new Vector3(100, 50, 0);
        parent.Transform.Rotation = 90;
        parent.Transform.Scale = new Vector2(2, 2);
        var child = new GameObject(World, "C", parent);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector2(100, 70), child.Transform.Position); // (10,0) scaled 2, turned 90° CCW -> (0,20)

        // Runs the conversion backwards: the parent's own position must become local zero.
        child.Transform.Position = new Vector2(100, 50);
        Near(Vector2.Zero, new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y));
        // (0,-10) scaled by 2 is (0,-20), turned 90° counter-clockwise is (20,0), and moved by
        // (100,50) is (120,50).
        Near(new Vector2(120, 50), parent.Transform.TransformPoint(new Vector2(0, -10)));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]   // centre anchor: local == anchored
    [InlineData(0f, 0f, -100f, -50f)]  // lower-left anchor of a 200x100 parent with centre pivot
    [InlineData(1f, 1f, 100f, 50f)]
    public void Anchored_position_is_measured_from_the_anchor(float ax, float ay, float expectX, float expectY)
    {
        var parent = new GameObject(World, "P");
        parent.Transform.SizeDelta = new Vector2(200, 100);
        var child = new GameObject(World, "C", parent);
        child.Transform.Anchor = new Vector2(ax, ay);
        child.Transform.AnchoredPosition = Vector2.Zero;
        // With a centre pivot the anchor lies at (anchor - 0.5) times the parent size: for anchor
        // 0 that is -0.5 * 200 = -100 and -0.5 * 100 = -50.
        Near(new Vector2(expectX, expectY), new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Stretching_anchors_take_the_parent_size_and_sibling_order_can_change()
    {
        var parent = new GameObject(World, "P");
        parent.Transform.SizeDelta = new Vector2(300, 200);
        var a = new GameObject(World, "A", parent);
        var b = new GameObject(World, "B", parent);
        a.Transform.StretchToParent();
        Assert.Equal(new Vector2(300, 200), a.Transform.Size);
        // B was created second, so moving it to the front pushes A from index 0 to 1.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "B", "A" }, parent.Children.Select(c => c.Name));
        Assert.Equal(1, a.Transform.SiblingIndex);
    }

    [Fact]
    public void Reparenting_with_world_position_kept_and_refusing_a_loop()
    {
        var p1 = new GameObject(World, "P1");
        p1.Transform.LocalPosition = new Vector3(50, 0, 0);
        var p2 = new GameObject(World, "P2");
        p2.Transform.LocalPosition = new Vector3(-50, 10, 0);
        var c = new GameObject(World, "C", p1);
        c.Transform.LocalPosition = new Vector3(5, 5, 0);
        c.SetParent(p2, worldPositionStays: true);
        // The child stood at (50,0) + (5,5) = (55,5) and must stay there, although its new parent
        // is at (-50,10).
        Near(new Vector2(55, 5), c.Transform.Position);
        // The child now sits under P2, so putting P2 under it would close a loop. This depends on
        // the reparenting above.
        Assert.Throws<InvalidOperationException>(() => p2.SetParent(c));
    }
}
