/*
 * Drags a pointer along a slider on a headless host and checks the value, the change event and the
 * handle's place on screen. Build makes a track 400 long with the slider on it, and the theory's
 * arithmetic relies on that length: half of it leads from the centre to an end, and a fraction of
 * it gives the drag.
 */
using System.Numerics;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests;

/// <summary>A slider dragged along its track: across, or from the bottom up, with ranges that rise or fall.</summary>
public class SliderTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.Root);
    private GameWorld World => _host.World;

    public void Dispose() => _host.Dispose();

    private (Slider Slider, GameObject Handle) Build(bool vertical, float min, float max)
    {
        var canvas = UiFixture.Canvas(World);
        var track = UiFixture.Box(canvas.GameObject, "Track", 0, 0, vertical ? 100 : 400, vertical ? 400 : 100);
        // The handle takes no taps, which leaves the press to the track that carries the slider.
        var handle = UiFixture.Box(track.GameObject, "Handle", 0, 0, 60, 60, takesTaps: false).GameObject;
        var slider = track.AddComponent<Slider>();
        slider.Vertical = vertical;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Handle = handle;
        _host.Step();
        return (slider, handle);
    }

    /// <summary>
    /// The expected value is min + (max - min) * along, with along held to 0..1. For 0 to -240,
    /// 0.75 gives -180, and 1.2 counts as 1 and gives -240.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 100, 0.75f, 75)]
    [InlineData(true, 0, 100, 0.75f, 75)]
    [InlineData(true, 0, -240, 0.75f, -180)] // a range that falls: the top end is the lowest value
    [InlineData(true, 0, -240, 1.2f, -240)] // dragged past the end: held at it
    public void Dragging_along_the_track_sets_the_value_and_the_handle_follows(bool vertical, float min, float max, float along, float expected)
    {
        var (slider, handle) = Build(vertical, min, max);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The low end of the track: the left edge, or the bottom when vertical. At 0.75 the drag
        // then covers 300.
        var start = _host.ScreenCenterOf(slider.GameObject) - (vertical ? new Vector2(0, 200) : new Vector2(200, 0));
        var end = start + (vertical ? new Vector2(0, 400 * along) : new Vector2(400 * along, 0));

        _host.DragAt(start, end, 6);

        Assert.Equal(expected, slider.Value, 2);
        Assert.Equal(expected, seen[^1], 2);
        var clamped = Math.Clamp(along, 0, 1);
        Assert.Equal(clamped, slider.NormalizedValue, 3);
        var handleAt = _host.ScreenCenterOf(handle);
        var trackAt = _host.ScreenCenterOf(slider.GameObject);
        // Measured from the track's centre: 0.75 puts the handle 100 beyond it, and a full slider
        // 200, with the handle's centre right on the track's end.
        var offset = (clamped - 0.5f) * 400;
        Assert.Equal(vertical ? new Vector2(trackAt.X, trackAt.Y + offset) : new Vector2(trackAt.X + offset, trackAt.Y), handleAt);
    }
}
