/*
 * Drives pointer and keyboard input through a HeadlessHost and checks which objects get which
 * events. A test builds a canvas and boxes with UiFixture, steps the host once so that they are
 * live, then taps, drags or types and reads the result. PointerJournal writes the events it
 * receives to a list that belongs to the current world; tests on buttons count clicks instead.
 * Positions are offsets from the centre of the screen.
 */
using System.Numerics;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests;

/// <summary>
/// Takes both clicks and drags, so an object that carries it can be the target of either; each
/// entry is the object's name and the event, as in "Over.Click".
/// </summary>
public sealed class PointerJournal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    private static readonly WorldSlot<List<string>> EventsSlot = new(() => new List<string>());

    /// <summary>The journal of the current world (the pointer and swipe tests run side by side).</summary>
    public static List<string> Events => EventsSlot.Value;
    private void Add(string e) => Events.Add($"{Name}.{e}");
    public void OnPointerDown(PointerEventData e) => Add("Down");
    public void OnPointerUp(PointerEventData e) => Add("Up");
    public void OnPointerClick(PointerEventData e) => Add("Click");
    public void OnPointerEnter(PointerEventData e) => Add("Enter");
    public void OnPointerExit(PointerEventData e) => Add("Exit");
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag");
    public void OnDrag(PointerEventData e) => Add("Drag");
    public void OnEndDrag(PointerEventData e) => Add("EndDrag");
    public void OnDrop(PointerEventData e) => Add("Drop");
}

public class PointerTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.Root);
    private GameWorld World => _host.World;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host and its world exist by the
    /// time the journal is looked up.
    /// </summary>
    public PointerTests() => PointerJournal.Events.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tap_goes_to_the_topmost_graphic_that_takes_taps()
    {
        var low = UiFixture.Canvas(World, "Low", order: 0);
        var high = UiFixture.Canvas(World, "High", order: 5);
        UiFixture.Box(low.GameObject, "Under", 0, 0, 200, 200).AddComponent<PointerJournal>();
        // Glass lies on the higher canvas and covers the place that is tapped, so the tap reaches
        // Over only if graphics that take no taps are skipped.
        UiFixture.Box(high.GameObject, "Glass", 0, 0, 200, 200, takesTaps: false); // seen but not tappable
        var over = UiFixture.Box(low.GameObject, "Over", 50, 0, 200, 200);
        over.AddComponent<PointerJournal>();
        _host.Step();

        _host.Tap("Low/Over");
        Assert.Equal(new[] { "Over.Enter", "Over.Down", "Over.Up", "Over.Click" }, PointerJournal.Events);

        PointerJournal.Events.Clear();
        // Under spans x from -100 to 100 and Over from -50 to 150, so -90 lies outside Over. The
        // Exit comes first because the pointer was still resting on Over.
        _host.TapAt(GameScreen.Center + new Vector2(-90, 0)); // only Under is there
        Assert.Equal(new[] { "Over.Exit", "Under.Enter", "Under.Down", "Under.Up", "Under.Click" }, PointerJournal.Events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_above_the_hit_graphic()
    {
        var canvas = UiFixture.Canvas(World);
        var panel = UiFixture.Box(canvas.GameObject, "Panel", 0, 0, 300, 300);
        panel.AddComponent<PointerJournal>();
        // Icon has no handler of its own, so the search goes up to its parent, Panel, and the
        // event is recorded under that name.
        UiFixture.Box(panel.GameObject, "Icon", 0, 0, 50, 50);
        _host.Step();
        _host.Tap("UICanvas/Panel/Icon");
        Assert.Contains("Panel.Click", PointerJournal.Events);
    }

    [Theory]
    [InlineData(3f, true, false)]   // a sloppy click stays a click
    [InlineData(40f, false, true)]  // a real move is a drag, and no click
    public void Moving_past_the_threshold_turns_a_press_into_a_drag(float distance, bool clicked, bool dragged)
    {
        var canvas = UiFixture.Canvas(World);
        UiFixture.Box(canvas.GameObject, "Item", 0, 0, 200, 200).AddComponent<PointerJournal>();
        _host.Step();
        var start = _host.ScreenCenterOf(_host.Get("UICanvas/Item"));
        // The way is covered in four steps, so 40 units move by 10 at a time and 3 units by less
        // than one. The threshold lies somewhere between the two totals.
        _host.DragAt(start, start + new Vector2(distance, 0), steps: 4);
        Assert.Equal(clicked, PointerJournal.Events.Contains("Item.Click"));
        Assert.Equal(dragged, PointerJournal.Events.Contains("Item.BeginDrag"));
        Assert.Equal(dragged, PointerJournal.Events.Contains("Item.EndDrag"));
    }

    [Fact]
    public void A_drag_ends_with_a_drop_on_what_is_under_the_pointer()
    {
        var canvas = UiFixture.Canvas(World);
        // Target spans x from 100 to 200 and Item from -200 to -100; they do not overlap, so the
        // drop can only come from where the pointer ends up.
        UiFixture.Box(canvas.GameObject, "Target", 150, 0, 100, 100).AddComponent<PointerJournal>();
        UiFixture.Box(canvas.GameObject, "Item", -150, 0, 100, 100).AddComponent<PointerJournal>();
        _host.Step();
        _host.Drag("UICanvas/Item", "UICanvas/Target");
        var ev = PointerJournal.Events;
        Assert.True(ev.IndexOf("Item.BeginDrag") < ev.IndexOf("Item.Drag"));
        // The target hears the drop before the source hears that the drag is over, so a source's
        // OnEndDrag can already see what the drop changed.
        Assert.True(ev.IndexOf("Target.Drop") < ev.IndexOf("Item.EndDrag"));
        Assert.DoesNotContain("Target.Click", ev);
    }

    [Fact]
    public void A_fade_group_that_does_not_block_lets_taps_through_and_a_non_interactable_button_ignores_clicks()
    {
        var canvas = UiFixture.Canvas(World);
        var btnImage = UiFixture.Box(canvas.GameObject, "Button", 0, 0, 200, 100);
        var button = btnImage.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Added after the button on the same canvas, Cover lies above it and takes its taps until
        // its group stops blocking.
        var cover = UiFixture.Box(canvas.GameObject, "Cover", 0, 0, 640, 1136);
        var group = cover.AddComponent<CanvasGroup>();
        _host.Step();

        _host.Tap("UICanvas/Button");
        Assert.Equal(0, clicks); // the cover takes it

        group.BlocksRaycasts = false;
        _host.Tap("UICanvas/Button");
        Assert.Equal(1, clicks);

        // The cover lets taps through by now, so a count that stays at 1 is due to the button
        // alone.
        button.Interactable = false;
        _host.Tap("UICanvas/Button");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_alpha_threshold_ignores_taps_on_transparent_pixels()
    {
        var canvas = UiFixture.Canvas(World);
        var img = UiFixture.Box(canvas.GameObject, "Ring", 0, 0, 100, 100);
        var px = ImageData.Solid(2, 1, Color.White);
        // Each pixel has four bytes, red, green, blue and alpha, so index 3 is the alpha of the
        // first, left pixel.
        px.Rgba[3] = 0; // left half transparent
        img.Sprite = new Sprite("test", px);
        img.AlphaHitTestMinimumThreshold = 0.5f;
        img.AddComponent<PointerJournal>();
        _host.Step();
        // On a box 100 wide, -25 is a quarter of the way across and falls on the clear pixel,
        // whose alpha of 0 is under the threshold; +25 falls on the opaque one.
        _host.TapAt(GameScreen.Center + new Vector2(-25, 0));
        Assert.DoesNotContain("Ring.Click", PointerJournal.Events);
        _host.TapAt(GameScreen.Center + new Vector2(25, 0));
        Assert.Contains("Ring.Click", PointerJournal.Events);
    }

    [Fact]
    public void A_camera_canvas_maps_taps_through_the_moved_camera()
    {
        var canvas = UiFixture.Canvas(World, "SceneCanvas", mode: CanvasRenderMode.Camera);
        var camGo = new GameObject(World, "SceneCamera", canvas.GameObject);
        canvas.WorldCamera = camGo.AddComponent<Camera>();
        UiFixture.Box(canvas.GameObject, "Page2", 640, 0, 100, 100).AddComponent<PointerJournal>();
        _host.Step();
        _host.TapAt(GameScreen.Center);
        Assert.Empty(PointerJournal.Events);
        // Page2 sits at 640, so moving the camera there brings it to the centre of the screen. The
        // check that follows runs without a step in between: the mapping must use the camera's
        // present position, not that of the last frame.
        camGo.Transform.AnchoredPosition = new Vector2(640, 0);
        Assert.Equal(GameScreen.Center, _host.ScreenCenterOf(_host.Get("SceneCanvas/Page2")));
        _host.TapAt(GameScreen.Center);
        Assert.Contains("Page2.Click", PointerJournal.Events);
    }

    [Fact]
    public void Typing_goes_into_the_focused_field_whole_characters_at_a_time()
    {
        var canvas = UiFixture.Canvas(World);
        var box = UiFixture.Box(canvas.GameObject, "Name", 0, 0, 300, 60);
        var field = box.AddComponent<InputField>();
        var ended = "";
        field.OnEndEdit.AddListener(s => ended = s);
        _host.Step();
        // No field has the focus yet, so this text must go nowhere; the tap below gives the focus.
        _host.TypeText("ignored");
        Assert.Equal("", field.Text);
        _host.Tap("UICanvas/Name");
        _host.TypeText("张三😀");
        Assert.Equal("张三😀", field.Text);
        // The emoji takes two chars in a .NET string. Removing just one would leave half a
        // surrogate pair behind, so a single Backspace has to take both.
        _host.PressKey(Key.Backspace);
        Assert.Equal("张三", field.Text);
        // Enter ends the edit: the listener gets the final text and the field gives up the focus.
        _host.PressKey(Key.Enter);
        Assert.Equal("张三", ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Released_this_frame_is_true_for_exactly_one_frame()
    {
        var input = World.Service<InputState>()!;
        _host.Press(GameScreen.Center);
        // Both flags are read straight after the call that causes them, as one more step would
        // already clear them.
        Assert.True(input.PrimaryPressedThisFrame);
        _host.Release();
        Assert.True(input.PrimaryReleasedThisFrame);
        _host.Step();
        Assert.False(input.PrimaryReleasedThisFrame);
    }
}

public class SwipeTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.Root);
    public SwipeTests() => PointerJournal.Events.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_swipe_across_something_that_only_takes_clicks_is_not_a_click()
    {
        var canvas = UiFixture.Canvas(_host.World);
        var button = UiFixture.Box(canvas.GameObject, "Level", 0, 0, 300, 300).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Step();
        var c = _host.ScreenCenterOf(_host.Get("UICanvas/Level"));
        // Level spans x from -150 to 150, so the swipe from -100 to 100 begins and ends on the
        // same button. Press and release on one object is therefore not enough for a click; the
        // distance moved counts even where nothing handles drags.
        _host.DragAt(c + new System.Numerics.Vector2(-100, 0), c + new System.Numerics.Vector2(100, 0));
        Assert.Equal(0, clicks);
        // A plain tap afterwards must count, which shows that the swipe leaves no state behind
        // that would swallow the next click.
        _host.TapAt(c);
        Assert.Equal(1, clicks);
    }
}
