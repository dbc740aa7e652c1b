/*
 * Checks when overlapping colliders report enter and exit. Shape builds objects that each carry a
 * collider and a TriggerJournal, the tests move, turn or destroy them, and a host step lets the
 * physics notice. The journals write to one shared static list, so the tests can compare the order
 * of events across objects.
 */
using System.Numerics;
using TwistEndings.Runtime.Physics2D;

namespace TwistEndings.Runtime.Tests;

/// <summary>
/// Writes "A+B" when A is told that B entered and "A-B" when it left, so each side of a contact
/// leaves its own entry.
/// </summary>
public sealed class TriggerJournal : Component, ITriggerHandler
{
    public static readonly List<string> Events = new();
    public void OnTriggerEnter2D(Collider2D other) => Events.Add($"{Name}+{other.Name}");
    public void OnTriggerExit2D(Collider2D other) => Events.Add($"{Name}-{other.Name}");
}

public class TriggerTests : IDisposable
{
    private readonly Hosting.HeadlessHost _host = new(contentRoot: TestContent.Root);
    private GameWorld World => _host.World;

    /// <summary>
    /// The list is static and outlives each test instance, so it must be emptied before every case.
    /// </summary>
    public TriggerTests() => TriggerJournal.Events.Clear();
    public void Dispose() => _host.Dispose();

    private GameObject Shape(GameObject canvas, string name, float x, bool circle)
    {
        var go = new GameObject(World, name, canvas);
        go.Transform.SizeDelta = new Vector2(100, 100);
        go.Transform.AnchoredPosition = new Vector2(x, 0);
        // A radius of 50 gives the circle the same half width as the 100 wide box, so the same
        // distances work for every pairing.
        if (circle) go.AddComponent<CircleCollider2D>().Radius = 50;
        else go.AddComponent<BoxCollider2D>();
        go.AddComponent<TriggerJournal>();
        return go;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Shapes_report_enter_once_while_overlapping_and_exit_when_apart(bool firstCircle, bool secondCircle)
    {
        var canvas = UiFixture.Canvas(World).GameObject;
        var a = Shape(canvas, "A", 0, firstCircle);
        Shape(canvas, "B", 300, secondCircle);
        _host.Step();
        Assert.Empty(TriggerJournal.Events);

        // The centres are now 60 apart, less than 50 + 50, so the shapes overlap. Three steps show
        // that a lasting overlap is not reported again.
        a.Transform.AnchoredPosition = new Vector2(240, 0);
        _host.Step(3);
        Assert.Equal(new[] { "A+B", "B+A" }, TriggerJournal.Events);

        a.Transform.AnchoredPosition = new Vector2(0, 0);
        _host.Step();
        Assert.Equal(new[] { "A+B", "B+A", "A-B", "B-A" }, TriggerJournal.Events);
    }

    [Fact]
    public void A_rotated_box_only_touches_where_its_corners_reach()
    {
        var canvas = UiFixture.Canvas(World).GameObject;
        var a = Shape(canvas, "A", 0, false);
        Shape(canvas, "B", 115, false); // 15 px gap between the edges
        a.Transform.Rotation = 45;      // the corner now reaches 70.7 px
        _host.Step();
        // B's near edge is at 115 - 50 = 65: beyond A's unturned edge at 50, but within reach of
        // its turned corner.
        Assert.Equal(new[] { "A+B", "B+A" }, TriggerJournal.Events);
    }

    [Fact]
    public void Destroying_an_overlapping_shape_tells_the_other_one()
    {
        var canvas = UiFixture.Canvas(World).GameObject;
        var a = Shape(canvas, "A", 0, false);
        Shape(canvas, "B", 50, false);
        _host.Step();
        GameObject.Destroy(a);
        _host.Step(2);
        // Only the survivor gets an exit, and it can still read the destroyed object's name.
        Assert.Equal(new[] { "A+B", "B+A", "B-A" }, TriggerJournal.Events);
    }
}
