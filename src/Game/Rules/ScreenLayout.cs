using System.Numerics;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Rules;

/// <summary>
/// Where the objects of a scene built on its own (as the checker builds it) would be on the game's
/// screen: its root is laid out at the full 640 x 1136 reference screen, as under the game's canvases;
/// rects come out in reference pixels, origin lower left. A level's content slides by pages: an object
/// of the content is on the page that shows its centre. Dispose puts the root's size back.
/// </summary>
public sealed class ScreenLayout : IDisposable
{
    private readonly GameObject _root;
    private readonly Vector2 _sizeDelta;

    public ScreenLayout(GameObject root)
    {
        _root = root;
        _sizeDelta = root.Transform.SizeDelta;
        root.Transform.SizeDelta = GameScreen.Size;
        Pager = root.GetComponentsInChildren<GameMoveCon>(includeInactive: true).FirstOrDefault();
    }

    public GameMoveCon? Pager { get; }

    /// <summary>The object's rect on the screen as the file places it (the content at its start position).</summary>
    public Rect RectOf(GameObject obj)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        obj.Transform.GetWorldCorners(corners);
        var origin = _root.Transform.LocalRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = _root.Transform.InverseTransformPoint(c) - new Vector2(origin.X, origin.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The rect where a player sees the object: for content that slides, on the page that shows its centre.</summary>
    public Rect OnScreen(GameObject obj)
    {
        var rect = RectOf(obj);
        var content = Pager?.gameRoot;
        if (content == null || !IsUnder(obj, content)) return rect;
        var start = content.Transform.LocalPosition.X;
        // the pager learns its page width when it wakes; a level built for the checker has not woken
        var width = Pager!.bjz > 0 ? Pager.bjz : GameScreen.Width;
        for (var page = 0; page < GameMoveCon.PageCount; page++)
        {
            var shifted = new Rect(rect.X + (1 - page) * width - start, rect.Y, rect.Width, rect.Height);
            if (shifted.Center.X >= 0 && shifted.Center.X <= GameScreen.Width) return shifted;
        }
        return rect;
    }

    /// <summary>The game's levels live in the content folder's "Levels" folder, where the level records find them.</summary>
    public const string LevelsFolder = "Levels/";

    public static bool IsLevel(string file) => file.StartsWith(LevelsFolder, StringComparison.Ordinal);

    public static bool IsUnder(GameObject obj, GameObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (ReferenceEquals(o, ancestor)) return true;
        return false;
    }

    public void Dispose() => _root.Transform.SizeDelta = _sizeDelta;
}
