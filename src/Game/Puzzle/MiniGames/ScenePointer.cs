using System.Numerics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>Where the pointer is in the level's scene, through the scene camera.</summary>
internal static class ScenePointer
{
    public const string SceneCameraPath = "SceneCanvas/SceneCamera";

    /// <summary>The camera a mini-game looks through: its own, else the scene camera, else the main camera.</summary>
    public static Camera? CameraFor(Component owner, Camera? own)
    {
        if (own.IsAlive()) return own;
        var scene = owner.World.Find(SceneCameraPath)?.GetComponent<Camera>();
        return scene.IsAlive() ? scene : Camera.Main;
    }

    /// <summary>The pointer's position in scene (canvas) space; the screen point itself without a camera.</summary>
    public static Vector2 Position(Component owner, Camera? camera)
    {
        var screen = owner.World.Service<InputState>()?.PointerPosition ?? GameScreen.Center;
        return ToScene(screen, camera);
    }

    public static Vector2 ToScene(Vector2 screen, Camera? camera) =>
        camera.IsAlive() ? camera!.ScreenToWorld(screen) : screen - GameScreen.Center;

    /// <summary>Puts an object's pivot at a scene point, keeping the given depth.</summary>
    public static void Place(GameObject obj, Vector2 scene, float depth)
    {
        obj.Transform.Position = scene;
        obj.Transform.Z = depth;
    }
}
