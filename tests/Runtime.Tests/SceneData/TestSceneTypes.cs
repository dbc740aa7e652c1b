using System.Numerics;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests.SceneData;

public enum Mood { Calm = 0, Happy = 1, Angry = 5 }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2, Top = 4 }

/// <summary>A settings record built through its constructor, as installers hand them over.</summary>
public sealed record StartSettings(int TargetSceneIndex, string Title = "start");

public struct Spot
{
    public int X;
    public int Y { get; set; }
}

public sealed class Range
{
    public float Min;
    public float Max = 1;
}

/// <summary>A service the tests bind, to see that injection comes before awake.</summary>
public sealed class Greeter
{
    public string Word = "hello";
}

/// <summary>A level-description asset, as the game's records will be.</summary>
public sealed class TestInfo : DataAsset
{
    public int Level;
    public ITemplate? SceneGo;
    public Sprite? Picture;
    public List<string> Tips = new();
    public TestInfo? Next;
    public TestTag? Tag;
    public int LoadedCalls;

    protected override void OnLoaded() => LoadedCalls++;
}

/// <summary>A small id record, defined inline in files' resources.</summary>
public sealed class TestTag : DataAsset
{
    public string ID = "";
    public bool IsUnique;
    public int SaveSlotID;
}

/// <summary>A component with one field of every kind scene data knows; it journals what it sees when it wakes.</summary>
public sealed class Recorder : Component
{
    private static readonly WorldSlot<List<string>> JournalSlot = new(() => new List<string>());

    /// <summary>The journal of the current world (tests beside this one keep their own).</summary>
    public static List<string> Journal => JournalSlot.Value;

    public string Label = "";
    public GameObject? Target;
    public Image? TargetImage;
    public RectTransform? TargetRect;
    public IPointerClickHandler? Clickable;
    public Sprite? Picture;
    public AudioClip? Sound;
    public TestInfo? Info;
    public ITemplate? Spawn;
    public List<GameObject> Others = new();
    public Image[] Images = Array.Empty<Image>();
    public Mood Mood;
    public Sides Sides;
    public Color Tint = Color.White;
    public Vector2 Offset;
    public Vector3 Point;
    public Rect Area;
    public int? Maybe;
    public double Weight;
    public long Big;
    public StartSettings? Settings;
    public Spot Where;
    public Spot? MaybeWhere;
    public Range Limits { get; } = new();
    public Dictionary<string, int> Scores = new();
    public Dictionary<Mood, string> MoodNames = new();
    public int Count { get; set; }
    public UiEvent OnFire { get; } = new();
    public UiEvent<float> OnLevel = new();
    public TestTag? Tag;

#pragma warning disable CS0649 // set from scene data, by reflection
    [DataField] private int _secret;
#pragma warning restore CS0649
    public int Secret => _secret;

    [DataIgnore] public int NotData;

    [Inject(Optional = true)] public Greeter? Greeter;

    public int HitCount { get; private set; }

    private void Note(string what) => Journal.Add($"{(Label == "" ? Name : Label)}.{what}");

    protected internal override void Awake() =>
        Note($"Awake target={Target?.Name ?? "-"} image={TargetImage?.Name ?? "-"} others={Others.Count} count={Count} greeter={Greeter?.Word ?? "-"}");

    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");

    public void Hit()
    {
        HitCount++;
        Note("Hit");
    }

    public void Say(string word) => Note("Say:" + word);
    public void Level(float value) => Note("Level:" + value);
    public void Pick(Mood mood) => Note("Pick:" + mood);
}

/// <summary>A component whose setter refuses some values, to see a failing build leave nothing behind.</summary>
public sealed class Picky : Component
{
    private int _value;

    public int Value
    {
        get => _value;
        set => _value = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
    }
}

[SceneType("Marked")]
public sealed class MarkedComponent : Component
{
}

public static class SceneDataTestTypes
{
    private static bool _done;

    public static string Root => Path.Combine(TestContent.Root, "SceneData");
    public static string BrokenRoot => Path.Combine(TestContent.Root, "Broken");

    /// <summary>Registers the test's scene types (once; the registries are process-wide, as the game's are).</summary>
    public static void Ensure()
    {
        if (_done) return;
        ComponentRegistry.Register<Recorder>("Recorder");
        ComponentRegistry.Register<Picky>("Picky");
        AssetRegistry.Register<TestInfo>("TestInfo");
        AssetRegistry.Register<TestTag>("TestTag");
        _done = true;
    }
}
