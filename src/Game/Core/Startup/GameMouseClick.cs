/*
 * On the frame the primary button is released with the pointer inside, places a copy of the
 * template under this object at the pointer's position.
 */
using System.Numerics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Core;

/// <summary>Leaves a small tap burst wherever the player releases the mouse.</summary>
public sealed class GameMouseClick : Component
{
    public ITemplate? clickgo;

    protected override void Update()
    {
        var input = World.Service<InputState>();
        if (input == null || !input.PrimaryReleasedThisFrame || clickgo == null || !input.PointerInside) return;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        var camera = Camera.Main;
        // A parent canvas converts the screen position first, then the main camera; with neither,
        // the raw screen position is used.
        Vector2 world = canvas != null
            ? canvas.ScreenToCanvas(input.PointerPosition)
            : camera != null ? camera.ScreenToWorld(input.PointerPosition) : input.PointerPosition;
        var copy = World.Instantiate(clickgo, GameObject);
        copy.Transform.Position = world;
        // The computed position has only X and Y, so depth is taken from this object.
        copy.Transform.Z = Transform.Z;
    }
}
