/*
 * Builds a canvas, or an image of a given place and size, on a new object in one call; Box needs
 * an existing parent, usually a canvas's object.
 */
using System.Numerics;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests;

/// <summary>Small builders for UI test scenes.</summary>
public static class UiFixture
{
    public static Canvas Canvas(GameWorld world, string name = "UICanvas", int order = 0, CanvasRenderMode mode = CanvasRenderMode.Overlay)
    {
        var go = new GameObject(world, name);
        var c = go.AddComponent<Canvas>();
        c.RenderMode = mode;
        c.SortingOrder = order;
        return c;
    }

    public static Image Box(GameObject parent, string name, float x, float y, float w, float h, bool takesTaps = true)
    {
        // The world is taken from the parent, so the two cannot differ.
        var go = new GameObject(parent.World, name, parent);
        go.Transform.AnchoredPosition = new Vector2(x, y);
        go.Transform.SizeDelta = new Vector2(w, h);
        var img = go.AddComponent<Image>();
        img.RaycastTarget = takesTaps;
        return img;
    }
}
