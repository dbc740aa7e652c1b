/*
 * Runs a small scene from data through the whole engine and checks the exact order of its
 * callbacks. PlayJournal, PlaySlide and PlaySpawner are registered by name, the scene is loaded
 * under index 3, and they all write to the one static list PlayJournal.Lines. The test then reads
 * that list stage by stage: after loading, after the first frame, after the slide, and after a tap
 * on the button.
 */
using System.Numerics;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Physics2D;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Tests.SceneData;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Runtime.Tests;

/// <summary>A service of the playground scene: components record whether it reached them before they woke.</summary>
public sealed class PlayService
{
}

public sealed class PlayJournal : Component, ITriggerHandler
{
    /// <summary>
    /// The slide and the spawner add to it too, which gives one order across objects. Being static
    /// it outlives a world, so the test constructor has to empty it.
    /// </summary>
    public static readonly List<string> Lines = new();
    public string Label = "";
    /// <summary>
    /// Optional, so that a missing service shows up as a plain "Awake" in the journal instead of
    /// stopping the injection.
    /// </summary>
    [Inject(Optional = true)] public PlayService? _service;

    private void Add(string what) => Lines.Add($"{Label}.{what}");
    protected internal override void Awake() => Add(_service != null ? "Awake(injected)" : "Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    public void OnTriggerEnter2D(Collider2D other) => Add("Enter:" + other.Name);
    public void OnTriggerExit2D(Collider2D other) => Add("Exit:" + other.Name);
}

/// <summary>Slides its object to <see cref="To"/> in two eased steps, a sequence on the tween service.</summary>
public sealed class PlaySlide : Component
{
    public Vector2 To;

    protected internal override void Start()
    {
        // The midpoint is worked out once, from where the object stands at Start: from 0 to 100 it
        // is 50. Two steps of 0.25 seconds make the whole slide half a second.
        var half = Transform.AnchoredPosition + (To - Transform.AnchoredPosition) / 2;
        World.Tweens().Sequence()
            .Append(Transform.DOAnchorPos(half, 0.25f).SetEase(Ease.OutQuad))
            .AppendCallback(() => PlayJournal.Lines.Add("slide.halfway"))
            .Append(Transform.DOAnchorPos(To, 0.25f).SetEase(Ease.InQuad))
            .OnComplete(() => PlayJournal.Lines.Add("slide.done"));
    }
}

public sealed class PlaySpawner : Component
{
    [Inject] public DiContainer? _container;
    public ITemplate? Template;
    public GameObject? Shelf;
    public GameObject? Drawer;

    public void Spawn()
    {
        // Logged before Instantiate, because the copies wake during that call and write their own
        // lines. Handing over the container is what gets them injected.
        PlayJournal.Lines.Add("button.click");
        World.Instantiate(Template!, GameObject, _container);
    }

    public void OpenShelf()
    {
        // Objects under a hidden parent wake only when it is shown, so the order of these two
        // calls is the order of their Awake lines.
        Shelf!.SetActive(true);
        Drawer!.SetActive(true);
    }
}

public class PlaygroundTests : IDisposable
{
    private readonly Hosting.HeadlessHost _host;

    public PlaygroundTests()
    {
        // The component names must be known before the scene data that uses them is loaded.
        SceneDataTestTypes.Ensure();
        ComponentRegistry.Register<PlayJournal>("PlayJournal");
        ComponentRegistry.Register<PlaySlide>("PlaySlide");
        ComponentRegistry.Register<PlaySpawner>("PlaySpawner");
        PlayJournal.Lines.Clear();
        _host = new Hosting.HeadlessHost(contentRoot: Path.Combine(TestContent.Root, "Playground"));
        _host.App.Scenes.Register(3, new DataSceneDefinition("Playground", _host.App.Resources, "playground",
            c => c.Bind<PlayService>()));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_playground_runs_its_callbacks_in_order()
    {
        _host.App.Scenes.LoadScene(3);
        // nothing under the hidden shelf has woken; visible objects woke injected, parents first
        Assert.Equal(new[] { "slider.Awake(injected)", "slider.OnEnable", "goal.Awake(injected)", "goal.OnEnable" }, PlayJournal.Lines);

        _host.Step();
        Assert.Equal(new[] { "slider.Start", "goal.Start" }, PlayJournal.Lines.Skip(4));

        _host.RunUntil(() => PlayJournal.Lines.Contains("slide.done"), 60, "the slide finishes");
        // Four waking lines and two Start lines come first, so the slide's part begins at index 6.
        var afterSlide = PlayJournal.Lines.Skip(6).ToList();
        // With the halfway line at index 0, the test for an index above 0 below says two things:
        // the trigger fired at all, since a missing line gives -1, and it fired after the
        // midpoint.
        Assert.Equal("slide.halfway", afterSlide[0]);
        // the block enters the goal on the way, before the sequence ends
        Assert.True(afterSlide.IndexOf("slider.Enter:Goal") is > 0 and var i && i < afterSlide.IndexOf("slide.done"), string.Join(", ", afterSlide));
        Assert.Contains("goal.Enter:Slider", afterSlide);

        PlayJournal.Lines.Clear();
        _host.Tap("Canvas/Button");
        Assert.Equal(new[]
        {
            "button.click",
            "critter.Awake(injected)", "critter.OnEnable", "tail.Awake(injected)", "tail.OnEnable",
            "shelf.Awake(injected)", "shelf.OnEnable",
            "drawer.Awake(injected)", "drawer.OnEnable", "sock.Awake(injected)", "sock.OnEnable",
            // the click comes in the frame's input phase; the new components start in the same frame
            "critter.Start", "tail.Start", "shelf.Start", "drawer.Start", "sock.Start",
        }, PlayJournal.Lines);
    }
}
