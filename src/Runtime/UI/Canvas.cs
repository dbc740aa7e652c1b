using System.Numerics;

namespace TwistEndings.Runtime.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen space; (0, 0) is the screen centre.</summary>
    Overlay,
    /// <summary>Seen through a movable orthographic camera.</summary>
    Camera,
}

/// <summary>
/// A surface that graphics are drawn on. A root canvas fills the 640 x 1136 screen. Canvases are drawn in
/// order of (<see cref="SortingLayer"/>, <see cref="SortingOrder"/>), then scene order; inside a canvas,
/// children draw after (over) their parents and later siblings over earlier ones. A nested canvas with
/// <see cref="OverrideSorting"/> draws as a canvas of its own.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.Overlay;
    public Camera? WorldCamera { get; set; }
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public bool OverrideSorting { get; set; }

    public bool IsRootCanvas => GameObject.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = GameObject.Parent; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    protected internal override void Awake() => ApplyRootLayout();

    internal void ApplyRootLayout()
    {
        if (!IsRootCanvas) return;
        GameObject.IsCanvasRoot = true;
        Transform.Anchor = new Vector2(0.5f, 0.5f);
        Transform.Pivot = new Vector2(0.5f, 0.5f);
        Transform.SizeDelta = GameScreen.Size;
        Transform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Canvas space (the root canvas's local space) to screen point.</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        var root = RootCanvas;
        if (root.RenderMode == CanvasRenderMode.Camera && root.WorldCamera.IsAlive())
            return root.WorldCamera!.WorldToScreen(p);
        return p + GameScreen.Center;
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var root = RootCanvas;
        if (root.RenderMode == CanvasRenderMode.Camera && root.WorldCamera.IsAlive())
            return root.WorldCamera!.ScreenToWorld(screen);
        return screen - GameScreen.Center;
    }

    /// <summary>The matrix from canvas space to screen space.</summary>
    public Matrix3x2 CanvasToScreenMatrix
    {
        get
        {
            var root = RootCanvas;
            if (root.RenderMode == CanvasRenderMode.Camera && root.WorldCamera.IsAlive())
                return root.WorldCamera!.WorldToScreenMatrix;
            return Matrix3x2.CreateTranslation(GameScreen.Center);
        }
    }
}

/// <summary>
/// An orthographic camera over a camera-mode canvas. Its position (in that canvas's space) is the point
/// at the screen centre; <see cref="OrthographicSize"/> is half the visible height (568 = one unit per pixel).
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = GameScreen.Height / 2;

    /// <summary>The camera that <see cref="Main"/> returns: the first enabled one tagged "MainCamera", else the first.</summary>
    public static Camera? Main
    {
        get
        {
            var world = GameWorld.Current;
            if (world == null) return null;
            var all = world.FindAll<Camera>();
            return all.FirstOrDefault(c => c.GameObject.Tag == "MainCamera" && c.IsActiveAndEnabled)
                   ?? all.FirstOrDefault(c => c.IsActiveAndEnabled);
        }
    }

    public float Zoom => GameScreen.Height / 2 / Math.Max(0.0001f, OrthographicSize);

    public Vector2 Center => Transform.Position;

    public Matrix3x2 WorldToScreenMatrix =>
        Matrix3x2.CreateTranslation(-Center) * Matrix3x2.CreateScale(Zoom) * Matrix3x2.CreateTranslation(GameScreen.Center);

    public Vector2 WorldToScreen(Vector2 world) => (world - Center) * Zoom + GameScreen.Center;

    public Vector2 ScreenToWorld(Vector2 screen) => (screen - GameScreen.Center) / Zoom + Center;
}

/// <summary>Fades a subtree together and decides whether it takes taps.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0, 1);
    }

    /// <summary>When false, nothing under this group is hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, buttons and fields under this group do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When true, groups above this one do not affect it.</summary>
    public bool IgnoreParentGroups { get; set; }
}
