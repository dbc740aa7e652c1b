/*
 * Builds a demonstration scene wholly in code and keeps it moving. DemoBoot registers DemoScene
 * under the index it also names as the start scene, and passes itself along so the footer can show
 * its settings. DemoScene.Build then creates two canvases, one seen through a camera and one for
 * the interface, and hands the parts that move or react to a DemoController on the interface
 * canvas. From then on the controller's Update derives the animations from the world clock, while
 * OnButton answers clicks. Missing pictures and sounds are looked for first, so the demo also runs
 * with an incomplete content folder.
 */
using System.Numerics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Audio;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.RendererDemo;

/// <summary>
/// The start scene until the game's own scenes exist: a title, greetings in four languages, emoji
/// pictures, a few animations (rotation, scale, fill, fade, a panning scene camera), a button that plays
/// a click and counts, and the theme looping.
/// </summary>
public sealed class DemoBoot : IGameBoot
{
    /// <summary>
    /// StartScene and Configure share this one number, because a start index that no scene is
    /// registered under would leave nothing to open.
    /// </summary>
    public const int SceneIndex = 0;

    /// <summary>Shown in the footer, so a run shows which language and channel it was started with.</summary>
    public string Language { get; init; } = "en";
    public string Channel { get; init; } = "Other";

    public int StartScene => SceneIndex;

    public void Configure(GameApp app) => app.Scenes.Register(SceneIndex, new DemoScene(this));
}

public sealed class DemoScene : ISceneDefinition
{
    public const string ClickSound = "Sounds/Effects/button_click";
    public const string Music = "Sounds/Music/theme";

    private static readonly string[] Emoji = { "cat-face", "key", "glowing-star", "light-bulb", "wrapped-gift" };
    /// <summary>
    /// Runs parallel to Emoji: entry i colours the disc drawn when picture i is missing. A new
    /// emoji needs a colour at the same position, or the lookup in Build runs past the end.
    /// </summary>
    private static readonly Color[] EmojiStandIns =
    {
        DemoArt.Hex("#F4B860"), DemoArt.Hex("#F2D16B"), DemoArt.Hex("#FFE066"), DemoArt.Hex("#FFF3B0"), DemoArt.Hex("#FF8FA3"),
    };

    private readonly DemoBoot _boot;

    public DemoScene(DemoBoot boot) => _boot = boot;

    public string Name => "Demo";

    public void InstallBindings(DiContainer container) { }

    public void Build(GameWorld world, Scene scene)
    {
        // Build needs a ResourceStore service in the world; the lookups below use it without a
        // null check.
        var resources = world.Service<ResourceStore>()!;
        var white = Color.White;
        var gold = DemoArt.Hex("#FFD54A");

        // ---- the scene behind the interface, seen through a camera that drifts slowly ----
        var sceneCanvasObj = new GameObject(world, "SceneCanvas", scene: scene);
        var sceneCanvas = sceneCanvasObj.AddComponent<Canvas>();
        sceneCanvas.RenderMode = CanvasRenderMode.Camera;
        var cameraObj = new GameObject(world, "SceneCamera", sceneCanvasObj);
        var camera = cameraObj.AddComponent<Camera>();
        cameraObj.Tag = "MainCamera";
        // The controller later moves this camera's object, not the decorations, so the whole scene
        // canvas shifts together while the interface canvas stays still.
        sceneCanvas.WorldCamera = camera;
        Picture(sceneCanvasObj, "Background", new Vector2(0, 0), new Vector2(800, 1136),
            DemoArt.Gradient("sky", DemoArt.Hex("#4B2F8F"), DemoArt.Hex("#151A45")), white);
        var decorations = new GameObject(world, "Decorations", sceneCanvasObj);
        decorations.Transform.SizeDelta = new Vector2(800, 1136);
        // kept clear of the interface, also while the camera drifts 30 px either way
        Picture(decorations, "Moon", new Vector2(266, 522), new Vector2(64, 64), Load(resources, "crescent-moon"), white.WithAlpha(0.85f));
        Picture(decorations, "CloudA", new Vector2(-266, 522), new Vector2(80, 80), Load(resources, "cloud"), white.WithAlpha(0.30f));
        Picture(decorations, "CloudB", new Vector2(-266, -440), new Vector2(80, 80), Load(resources, "cloud"), white.WithAlpha(0.18f));
        Picture(decorations, "Sparkles", new Vector2(266, -440), new Vector2(60, 60), Load(resources, "sparkles"), white.WithAlpha(0.55f));

        // ---- the interface ----
        var uiObj = new GameObject(world, "UICanvas", scene: scene);
        var ui = uiObj.AddComponent<Canvas>();
        // Puts the interface in front of the scene canvas, whose sorting order is left at its
        // default.
        ui.SortingOrder = 10;

        Label(uiObj, "Title", "Twist Endings", new Vector2(0, 448), new Vector2(600, 84), 62, white, bold: true);
        Label(uiObj, "Subtitle", "A small tour of the desktop runtime", new Vector2(0, 388), new Vector2(600, 36), 24, DemoArt.Hex("#CFC8FF"));

        // greetings in four languages on a frosted panel
        var panel = Picture(uiObj, "LanguagePanel", new Vector2(0, 190), new Vector2(592, 332),
            DemoArt.RoundedRect("panel", 592, 332, 28), white.WithAlpha(0.11f));
        (string Tag, string Text)[] greetings =
        {
            ("中文", "欢迎来到《反转结局》！点一点、拖一拖，找出每一个结局。"),
            ("한국어", "반전 엔딩에 오신 것을 환영합니다! 모든 결말을 찾아보세요."),
            ("Русский", "Добро пожаловать! Найдите все концовки каждой истории."),
            ("English", "Welcome! Tap, drag and combine to find every ending."),
        };
        for (var i = 0; i < greetings.Length; i++)
        {
            // Rows sit at y = 120, 42, -36 and -114. With a height of 70 that leaves 8 px between
            // them, and the outer edges at 155 and -149 stay inside the panel, which reaches 166
            // either way. A fifth row at -192 would fall outside.
            var y = 120 - i * 78;
            var row = new GameObject(world, "Row" + i, panel.GameObject);
            row.Transform.AnchoredPosition = new Vector2(0, y);
            row.Transform.SizeDelta = new Vector2(552, 70);
            // The two columns share the row's 552 px exactly: the tag covers x = -276 to -156 and
            // the text -156 to 276. Widening one means narrowing and moving the other.
            var tag = Label(row, "Tag", greetings[i].Tag, new Vector2(-216, 0), new Vector2(120, 64), 22, gold, bold: true);
            tag.Alignment = TextAlignment.MiddleLeft;
            var text = Label(row, "Text", greetings[i].Text, new Vector2(60, 0), new Vector2(432, 70), 22, white);
            text.Alignment = TextAlignment.MiddleLeft;
        }

        // a row of pictures; the middle one sways and breathes
        var pictures = new GameObject(world, "Pictures", uiObj);
        pictures.Transform.AnchoredPosition = new Vector2(0, -52);
        pictures.Transform.SizeDelta = new Vector2(600, 110);
        Image? star = null;
        for (var i = 0; i < Emoji.Length; i++)
        {
            var sprite = Load(resources, Emoji[i]) ?? DemoArt.Disc("standin-" + Emoji[i], 96);
            var tint = resources.Exists<Sprite>("Sprites/Emoji/" + Emoji[i]) ? white : EmojiStandIns[i];
            var img = Picture(pictures, Emoji[i], new Vector2(-228 + i * 114, 0), new Vector2(96, 96), sprite, tint);
            img.PreserveAspect = true;
            // Index 2 is the middle of five, at x = -228 + 2 * 114 = 0. A change in the number of
            // emoji moves the middle, and this index has to follow.
            if (i == 2) star = img;
        }

        // a bar that fills and a pie timer that sweeps
        var track = Picture(uiObj, "ProgressTrack", new Vector2(-34, -150), new Vector2(444, 24),
            DemoArt.RoundedRect("track", 444, 24, 12), DemoArt.Hex("#0E1033").WithAlpha(0.75f));
        // A child of the track with the same size and centre, so at a fill amount of 1 it covers
        // the track exactly.
        var fill = Picture(track.GameObject, "Fill", Vector2.Zero, new Vector2(444, 24),
            DemoArt.RoundedRect("bar", 444, 24, 12), gold);
        // The controller animates FillAmount, which matters only for an image of the Filled type;
        // the timer below is set up the same way.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The back disc is 52 px and the timer 44 px around the same centre, which leaves a dark
        // rim of 4 px.
        Picture(uiObj, "TimerBack", new Vector2(238, -150), new Vector2(52, 52), DemoArt.Disc("disc-back", 52), DemoArt.Hex("#0E1033").WithAlpha(0.75f));
        var timer = Picture(uiObj, "Timer", new Vector2(238, -150), new Vector2(44, 44), DemoArt.Disc("disc", 44), DemoArt.Hex("#7FE0FF"));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;

        var rich = Label(uiObj, "RichLabel",
            "<color=#FFD54A>Rich</color> text: <b>bold</b>, <size=32>big</size> and <color=#7FE0FF>colour</color>",
            new Vector2(0, -212), new Vector2(600, 48), 24, white);
        // Label has no parameter for this, so it is switched on afterwards for the tags in the
        // string to count as markup.
        rich.RichText = true;

        var hintObj = new GameObject(world, "Hint", uiObj);
        hintObj.Transform.AnchoredPosition = new Vector2(0, -262);
        hintObj.Transform.SizeDelta = new Vector2(600, 40);
        // The group sits on the parent, so the controller can fade the hint through one Alpha
        // value and leave the text's own colour alone.
        var hintGroup = hintObj.AddComponent<CanvasGroup>();
        Label(hintObj, "Text", "点击按钮 · 버튼을 누르세요 · Нажмите · Click the button", Vector2.Zero, new Vector2(600, 40), 21, DemoArt.Hex("#E6E1FF"));

        // the button: a shadow, the face, its label
        Picture(uiObj, "ButtonShadow", new Vector2(0, -356), new Vector2(320, 88), DemoArt.RoundedRect("button-shadow", 320, 88, 44),
            new Color(0, 0, 0, 0.35f)).RaycastTarget = false;
        var face = Picture(uiObj, "PlayButton", new Vector2(0, -348), new Vector2(320, 88),
            DemoArt.RoundedRect("button", 320, 88, 44), DemoArt.Hex("#FF7A59"));
        var button = face.GameObject.AddComponent<Button>();
        Label(face.GameObject, "Label", "Play a sound", Vector2.Zero, new Vector2(300, 80), 30, white, bold: true);
        var counter = Label(uiObj, "ClickCount", "Clicks: 0", new Vector2(0, -428), new Vector2(400, 40), 24, DemoArt.Hex("#CFC8FF"));

        Label(uiObj, "Controls", "F11 fullscreen  ·  F12 screenshot  ·  Esc quit", new Vector2(0, -506), new Vector2(600, 30), 18, DemoArt.Hex("#A9A3D6"));
        Label(uiObj, "RunInfo", $"language {_boot.Language}  ·  channel {_boot.Channel}", new Vector2(0, -536), new Vector2(600, 26), 16, DemoArt.Hex("#8C86BE"));

        // sound: the click and the theme
        var audioObj = new GameObject(world, "Audio", uiObj);
        // Has no clip of its own; OnButton passes the click to PlayOneShot.
        var sfx = audioObj.AddComponent<AudioSource>();
        // Created inactive so that the source does not wake before its clip, loop and volume are
        // set. SetActive(true) comes last and lets PlayOnAwake start the finished setup; an active
        // object would wake with no clip.
        var musicObj = new GameObject(world, "Music", uiObj, active: false);
        var music = musicObj.AddComponent<AudioSource>();
        music.Clip = LoadClip(resources, Music);
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnAwake = true;
        musicObj.SetActive(true);

        var controller = uiObj.AddComponent<DemoController>();
        // The controller finds nothing by itself: it works only on what is assigned here. A
        // reference left null merely drops that one effect.
        controller.Star = star;
        controller.Fill = fill;
        controller.Timer = timer;
        controller.Hint = hintGroup;
        controller.Camera = camera;
        controller.Counter = counter;
        controller.Effects = sfx;
        controller.Click = LoadClip(resources, ClickSound);
        button.OnClick.AddListener(controller.OnButton);
    }

    private static Sprite? Load(ResourceStore resources, string emoji)
    {
        var path = "Sprites/Emoji/" + emoji;
        return resources.Exists<Sprite>(path) ? resources.Load<Sprite>(path) : null;
    }

    private static AudioClip? LoadClip(ResourceStore resources, string path)
    {
        if (resources.Exists<AudioClip>(path)) return resources.Load<AudioClip>(path);
        Log.Warning($"Demo: sound '{path}' is not in the content folder; it stays silent");
        return null;
    }

    /// <summary>
    /// The new object joins the parent's world, and the Image is returned so that callers can add
    /// what the parameters leave out, such as fill settings or PreserveAspect.
    /// </summary>
    private static Image Picture(GameObject parent, string name, Vector2 pos, Vector2 size, Sprite? sprite, Color color)
    {
        var obj = new GameObject(parent.World, name, parent);
        obj.Transform.AnchoredPosition = pos;
        obj.Transform.SizeDelta = size;
        var img = obj.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        return img;
    }

    private static Text Label(GameObject parent, string name, string text, Vector2 pos, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var obj = new GameObject(parent.World, name, parent);
        obj.Transform.AnchoredPosition = pos;
        obj.Transform.SizeDelta = size;
        var t = obj.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        return t;
    }
}

/// <summary>Runs the demo's animations by hand each frame and answers the button and the back key.</summary>
public sealed class DemoController : Component
{
    public Image? Star { get; set; }
    public Image? Fill { get; set; }
    public Image? Timer { get; set; }
    public CanvasGroup? Hint { get; set; }
    public Camera? Camera { get; set; }
    public Text? Counter { get; set; }
    public AudioSource? Effects { get; set; }
    public AudioClip? Click { get; set; }

    public int Clicks { get; private set; }

    /// <summary>
    /// Counts first, so the label and the log show the new number. The count goes up even when the
    /// click sound or the label is missing.
    /// </summary>
    public void OnButton()
    {
        Clicks++;
        if (Click != null) Effects?.PlayOneShot(Click);
        if (Counter != null) Counter.Value = $"Clicks: {Clicks}";
        Log.Info($"Demo: button clicked ({Clicks})");
    }

    protected override void Update()
    {
        // The animations are functions of this time alone and keep no state between frames, so the
        // frame rate does not change their speed.
        var t = (float)World.Clock.Time;
        if (Star.IsAlive())
        {
            // Sways 12 either way about every 3 s (2π / 2.1), while the scale below runs between
            // 0.92 and 1.08 about every 1.9 s. The differing periods keep the two from moving in
            // step.
            Star!.Transform.Rotation = 12f * MathF.Sin(t * 2.1f);
            var s = 1f + 0.08f * MathF.Sin(t * 3.3f);
            Star.Transform.Scale = new Vector2(s, s);
        }
        // Climbs from 0 towards 1 in 3 s and drops back: at t = 4, 4 % 3 = 1 gives 0.33. The timer
        // below runs the other way over 4 s: at t = 5 it shows 1 - 0.25 = 0.75.
        if (Fill.IsAlive()) Fill!.FillAmount = t % 3f / 3f;
        if (Timer.IsAlive()) Timer!.FillAmount = 1f - t % 4f / 4f;
        // The middle value and the swing are chosen to stay within 0.35 and 1, so the hint never
        // fades out completely.
        if (Hint.IsAlive()) Hint!.Alpha = 0.675f + 0.325f * MathF.Cos(t * 1.7f);
        // One full drift takes about 12.6 s (2π / 0.5). The decorations are placed for a reach of
        // 30 px, so a larger factor here means checking their positions too.
        if (Camera.IsAlive()) Camera!.Transform.AnchoredPosition = new Vector2(30f * MathF.Sin(t * 0.5f), 0);

        var input = World.Service<Runtime.Input.InputState>();
        if (input != null && input.BackPressed) World.Service<GameApp>()?.RequestQuit();
    }
}
