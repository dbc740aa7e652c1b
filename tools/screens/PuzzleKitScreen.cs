/*
 * Builds a still life of the puzzle kit's drawing under a given root object. Build makes one
 * stretched container and fills it, using Box for the pictures and gradients and adding the trail
 * and the label by hand. It returns at once, but the kite string is drawn by a tween over the
 * following 0.7 s, so a screenshot has to wait at least that long to show all of it.
 */
using System.Numerics;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Screens;

/// <summary>
/// A review screen for the puzzle kit's drawing: a gradient sky and wall, a dancer turning about the
/// vertical axis (at two angles: narrowed, and mirrored past 90 degrees), a kite string drawn as a
/// trail, and a door display in the Arial font.
/// </summary>
internal static class PuzzleKitScreen
{
    public static void Build(GameApp app, GameObject root)
    {
        var world = app.World;
        var kit = new GameObject(world, "PuzzleKit", root);
        kit.Transform.StretchToParent();

        // The sky covers y = -168 to 568 and the wall below it -568 to -168, so they meet without
        // a gap. Moving or resizing one means adjusting the other.
        Box(kit, "Sky", new Vector2(0, 200), new Vector2(640, 736), new Color(0.25f, 0.45f, 0.85f), new Color(0.8f, 0.92f, 1f), GradientDirection.Vertical);
        Box(kit, "Wall", new Vector2(0, -368), new Vector2(640, 400), new Color(0.85f, 0.7f, 0.5f), new Color(0.6f, 0.45f, 0.3f), GradientDirection.Horizontal);

        // The second picture is used when the first load gives null; the three cards and the
        // spinner share the result.
        var dancer = app.Resources.Load<Sprite>("Sprites/Emoji/woman-dancing-default") ?? app.Resources.Load<Sprite>("Sprites/Emoji/dodo");
        for (var i = 0; i < 3; i++)
        {
            var card = Box(kit, "Dancer" + i, new Vector2(-200 + 200 * i, -300), new Vector2(160, 160), Color.White, Color.White, GradientDirection.None);
            card.Sprite = dancer;
            card.PreserveAspect = true;
            card.Transform.RotationY = i * 60; // 0, 60 (narrowed), 120 (seen from behind)
        }
        var spinner = Box(kit, "Spinner", new Vector2(0, -120), new Vector2(120, 120), Color.White, Color.White, GradientDirection.None);
        spinner.Sprite = dancer;
        // The cards above have fixed angles; here the Rotate component is in charge, with its
        // settings left as they come.
        spinner.GameObject.AddComponent<Rotate>();

        // An object without a picture: only the line it leaves behind is seen. It is put at its
        // starting point before the trail is added, so that the string begins there.
        var pen = new GameObject(world, "Pen", kit);
        pen.Transform.AnchoredPosition = new Vector2(-220, 40);
        var trail = pen.AddComponent<TrailRenderer>();
        trail.Width = 6;
        trail.Color = new Color(0.2f, 0.2f, 0.25f);
        // Append plays the moves one after another, 0.25 + 0.2 + 0.25 = 0.7 s in all. The last
        // point, (220, 420), lies within the 80 px kite centred on (230, 440), so the string ends
        // at the kite.
        world.Tweens().Sequence()
            .Append(pen.Transform.DOAnchorPos(new Vector2(-60, 220), 0.25f).SetEase(Ease.Linear))
            .Append(pen.Transform.DOAnchorPos(new Vector2(60, 160), 0.2f).SetEase(Ease.Linear))
            .Append(pen.Transform.DOAnchorPos(new Vector2(220, 420), 0.25f).SetEase(Ease.Linear))
            .SetTarget(pen);
        var kite = Box(kit, "Kite", new Vector2(230, 440), new Vector2(80, 80), Color.White, Color.White, GradientDirection.None);
        kite.Sprite = app.Resources.Load<Sprite>("Sprites/Emoji/kite");

        var label = new GameObject(world, "DoorLabel", kit);
        label.Transform.AnchoredPosition = new Vector2(0, -520);
        label.Transform.SizeDelta = new Vector2(400, 80);
        var text = label.AddComponent<Text>();
        text.Value = "PUSH";
        text.Color = new Color(0.15f, 0.1f, 0.05f);
        // No font is set on the Text here; this component is added last, once the text and its
        // colour are in place.
        label.AddComponent<TextSetHHHHH>();
    }

    /// <summary>
    /// The first colour doubles as the plain colour, so callers that want an untinted sprite pass
    /// white twice with GradientDirection.None. Raycasts are off, since these boxes are only looked
    /// at.
    /// </summary>
    private static Image Box(GameObject parent, string name, Vector2 pos, Vector2 size, Color from, Color to, GradientDirection direction)
    {
        var obj = new GameObject(parent.World, name, parent);
        obj.Transform.AnchoredPosition = pos;
        obj.Transform.SizeDelta = size;
        var img = obj.AddComponent<Image>();
        img.Color = from;
        img.GradientColor = to;
        img.Gradient = direction;
        img.RaycastTarget = false;
        return img;
    }
}
