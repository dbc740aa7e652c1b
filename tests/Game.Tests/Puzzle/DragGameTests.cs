/*
 * Plays three pointer games in a fixture level: dropping the sun, drawing a kite string from a
 * reel, and moving a square by its handle. Targets are written in an object's local space and
 * turned into screen points, so the pointer meets them wherever the scene camera looks. A test
 * that moves the camera therefore steps a frame before working out its points. Outcomes are read
 * from transforms, from the trail, and from marks under Scripts that show whether the game
 * continued.
 */
using System.Numerics;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The pointer mini-games: press, drag and release through the scene camera.</summary>
public class DragGameTests : IDisposable
{
    private readonly PuzzleWorld _w = new("DragLevel", withBag: false);

    public void Dispose() => _w.Dispose();

    /// <summary>The screen point of a point local to an object.</summary>
    private Vector2 ScreenOfLocal(string parent, Vector2 local)
    {
        var p = _w.Get(parent);
        // Goes from local to scene space, then through the canvas to the screen. The object needs
        // a Canvas on itself or above it, or this throws.
        return p.GetComponentInParent<Canvas>()!.CanvasToScreen(p.Transform.TransformPoint(local));
    }

    private void DragTo(string from, Vector2 to, int steps = 8)
    {
        _w.Host.DragAt(_w.ScreenOf(from), to, steps);
        _w.Settle();
    }

    [Theory]
    // the sun's point is (100, -150) with a tolerance of 70; the camera looks from 0 or from 150 to the right
    [InlineData(0f, 69f, false, true)]
    [InlineData(0f, 70f, false, false)]   // exactly at the tolerance: no
    [InlineData(0f, 0f, true, false)]     // straight down by 70
    [InlineData(150f, 30f, false, true)]
    [InlineData(150f, 70f, true, false)]
    public void The_sun_continues_only_when_released_closer_than_the_tolerance_and_always_snaps_back(
        float cameraX, float offset, bool downwards, bool continues)
    {
        _w.Host.Get("SceneCanvas/SceneCamera").Transform.LocalPosition = new Vector3(cameraX, 0, 0);
        _w.Host.Step();
        var sun = _w.Get("Sky/Sun").Transform;
        var home = sun.LocalPosition;
        // A downward row ignores its offset and ends at (100, -220), exactly 70 away. Otherwise
        // the offset is the distance to the right: 69 is inside the tolerance, 70 is not, because
        // the comparison is strict.
        var target = new Vector2(100, -150) + (downwards ? new Vector2(0, -70) : new Vector2(offset, 0));

        _w.Host.Press(_w.ScreenOf("Sky/Sun"));
        _w.Host.MovePointer(ScreenOfLocal("Sky", target));
        // Read while the button is still down, since letting go sends the sun home whether or not
        // the game continues.
        var held = sun.LocalPosition;
        _w.Host.Release(ScreenOfLocal("Sky", target));
        _w.Settle();

        Assert.Equal(target, new Vector2(held.X, held.Y));
        Assert.Equal(home, sun.LocalPosition);
        Assert.Equal(continues, _w.Shown("Scripts/NightFalls"));
    }

    [Fact]
    public void The_kite_string_draws_the_pens_path_and_is_cleared_and_hidden_on_release()
    {
        var trail = _w.Get("Reel/Pen").GetComponent<TrailRenderer>()!;
        Assert.False(trail.Enabled);

        var kite = ScreenOfLocal("Reel", new Vector2(300, 480));
        _w.Host.Press(_w.ScreenOf("Reel"));
        Assert.True(trail.Enabled);
        // Ten small moves instead of one jump, so that the trail has a path to collect and can
        // reach the ten points asked for below.
        for (var i = 1; i <= 10; i++) _w.Host.MovePointer(Vector2.Lerp(_w.ScreenOf("Reel"), kite, i / 10f));
        // Copied before the release, which empties the trail.
        var points = trail.Points.ToArray();
        var drawn = _w.Host.App.Pointer.LastDrawList.Any(d => ReferenceEquals(d.Graphic, trail));

        _w.Host.Release(kite);
        _w.Settle();

        Assert.True(drawn, "the trail is in the drawing order while the string is drawn");
        Assert.True(points.Length >= 10, $"{points.Length} points");
        // Trail points are in scene space, so the kite's local point is converted before the two
        // are compared.
        var kiteInScene = _w.Get("Reel").Transform.TransformPoint(new Vector2(300, 480));
        Assert.True(Vector2.Distance(points[^1], kiteInScene) < 1, $"the path ends at {points[^1]}");
        Assert.True(_w.Shown("Scripts/KiteFlies"));
        Assert.False(trail.Enabled);
        Assert.Empty(trail.Points);
        Assert.Equal(Vector3.Zero, trail.Transform.LocalPosition);
    }

    [Fact]
    public void A_string_released_away_from_the_kite_vanishes_and_a_hidden_hand_draws_nothing()
    {
        var trail = _w.Get("Reel/Pen").GetComponent<TrailRenderer>()!;
        DragTo("Reel", ScreenOfLocal("Reel", new Vector2(300, 440))); // 60 short of the kite
        Assert.False(_w.Shown("Scripts/KiteFlies"));
        Assert.False(trail.Enabled);
        Assert.Empty(trail.Points);

        // With the hand hidden the same press must start nothing, even though the pointer then
        // goes right to the kite at (300, 500).
        _w.Get("Hand").SetActive(false);
        _w.Host.Press(_w.ScreenOf("Reel"));
        _w.Host.MovePointer(ScreenOfLocal("Reel", new Vector2(300, 500)));
        Assert.False(trail.Enabled);
        Assert.Equal(Vector3.Zero, trail.Transform.LocalPosition);
        _w.Host.Release();
        _w.Settle();
        Assert.False(_w.Shown("Scripts/KiteFlies"));
    }

    [Fact]
    public void The_handle_drags_the_square_under_the_pointer_at_depth_zero()
    {
        // An off-centre camera makes screen and world points differ by more than the usual
        // mapping, so a missing camera offset would show.
        _w.Host.Get("SceneCanvas/SceneCamera").Transform.LocalPosition = new Vector3(50, 20, 0);
        _w.Host.Step();
        var square = _w.Get("Square").Transform;
        var start = _w.ScreenOf("Handle");
        var end = start + new Vector2(-150, 300);

        _w.Host.Press(start);
        for (var i = 1; i <= 6; i++) _w.Host.MovePointer(Vector2.Lerp(start, end, i / 6f));
        var camera = _w.Host.Get("SceneCanvas/SceneCamera").GetComponent<Camera>()!;

        Assert.Equal(camera.ScreenToWorld(end), square.Position);
        Assert.Equal(0, square.Z);
        _w.Host.Release(end);
        // Unlike the sun, the square stays where it was let go.
        Assert.Equal(camera.ScreenToWorld(end), square.Position);
    }
}
