/*
 * Builds a game app on the fixture's content and data folders, with a manual clock and one canvas,
 * so that a drawing test can fill a world of its own. The helpers create an object, place it
 * through its transform and return the component, so the test can adjust it further. Frames pass
 * when the test calls Step, and disposing the scene disposes the app with its world.
 */
using System.Numerics;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Desktop.Tests;

/// <summary>A small world with one overlay canvas, for drawing tests.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(DesktopFixture fixture)
    {
        App = new GameApp(new GameAppOptions { ContentRoot = fixture.ContentRoot, DataDir = fixture.DataDir, WallClock = new ManualTimeProvider() });
        Canvas = new GameObject(App.World, "Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public GameApp App { get; }
    public GameWorld World => App.World;
    public GameObject Canvas { get; }

    public void Step(int frames = 1)
    {
        // Each frame is a fixed 1/60 s, so 30 frames are half a second of game time however fast
        // the test runs.
        for (var i = 0; i < frames; i++) App.Step(1f / 60f);
    }

    public Image Image(string name, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null, GameObject? parent = null)
    {
        // Without a parent the object goes straight under the canvas.
        var obj = new GameObject(World, name, parent ?? Canvas);
        obj.Transform.AnchoredPosition = pos;
        obj.Transform.SizeDelta = size;
        var img = obj.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public Text Label(string name, string text, Vector2 pos, Vector2 size, float fontSize = 32, GameObject? parent = null)
    {
        var obj = new GameObject(World, name, parent ?? Canvas);
        obj.Transform.AnchoredPosition = pos;
        obj.Transform.SizeDelta = size;
        var t = obj.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        return t;
    }

    /// <summary>A full-screen plain image under everything.</summary>
    public Image Backdrop(Color color)
    {
        var img = Image("Backdrop", Vector2.Zero, Vector2.Zero, color);
        img.Transform.StretchToParent();
        // First among its siblings, so it lies beneath objects that were added before it.
        img.GameObject.SetSiblingIndex(0);
        return img;
    }

    public static Sprite SolidSprite(int w, int h, Color c) => new("test/solid", ImageData.Solid(w, h, c));

    public void Dispose() => App.Dispose();
}
