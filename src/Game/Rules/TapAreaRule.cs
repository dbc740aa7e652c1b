using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Rules;

/// <summary>
/// Generous hit areas: something a player taps (a node that takes taps, with the graphics that bring
/// them, see <see cref="HitArea"/>) is
/// at least 96 x 96 reference pixels on the screen, and lies clear of the page arrows, the bag's band and
/// the game's top buttons (the settings gear, the tip button), which sit over the level and would take
/// its taps. Checked on the level scenes (the "Levels" folder; scenes with a pager or a bag with its band), where the screen is known.
/// </summary>
public sealed class TapAreaRule : ISceneRule
{
    public const float MinSize = 96;
    public const string GameScenePath = "Scenes/Game";
    public const string TopButtonsPath = "UIRoot/GamePanel";

    public void CheckScene(SceneCheckContext context)
    {
        if (!ScreenLayout.IsLevel(context.File)) return;
        var root = context.Build.Objects.FirstOrDefault(o => o != null && o.Parent == null);
        if (root == null) return;
        var taps = context.Components<NodeController>().Where(n => n.NodeHasClickEvent && HitArea.GraphicsOf(n.GameObject).Count > 0).ToList();
        if (taps.Count == 0) return;
        using var layout = new ScreenLayout(root);
        var bag = root.GetComponentsInChildren<Puzzle.BagCon>(includeInactive: true).FirstOrDefault();
        if (bag?.Bag == null && layout.Pager == null) return; // a bag of state only (a script's test) has no screen

        var covers = new List<(string What, Rect Rect)>();
        if (layout.Pager?.leftBtn != null) covers.Add(("the left page arrow", layout.RectOf(layout.Pager.leftBtn)));
        if (layout.Pager?.rightBtn != null) covers.Add(("the right page arrow", layout.RectOf(layout.Pager.rightBtn)));
        if (bag?.Bag != null) covers.Add(("the bag's band", layout.RectOf(bag.Bag)));
        covers.AddRange(TopButtons(context));

        foreach (var node in taps)
        {
            var obj = node.GameObject;
            if (layout.Pager != null && (ReferenceEquals(obj, layout.Pager.leftBtn) || ReferenceEquals(obj, layout.Pager.rightBtn))) continue;
            var pieces = HitArea.GraphicsOf(obj).Select(layout.OnScreen).ToList();
            var rect = Rect.FromMinMax(
                new System.Numerics.Vector2(pieces.Min(r => r.X), pieces.Min(r => r.Y)),
                new System.Numerics.Vector2(pieces.Max(r => r.XMax), pieces.Max(r => r.YMax)));
            if (rect.Width < MinSize - 0.5f || rect.Height < MinSize - 0.5f)
                context.Report(obj, $"the tap area is {rect.Width:0} x {rect.Height:0} reference pixels on the screen; make it at least {MinSize:0} x {MinSize:0} (a bigger rect, or a clear image behind it)");
            foreach (var (what, cover) in covers)
                if (pieces.Any(p => p.Overlaps(cover)))
                    context.Report(obj, $"the tap area ({rect.X:0},{rect.Y:0} {rect.Width:0} x {rect.Height:0}) runs under {what}, which takes the taps there; move or shrink it");
        }
    }

    /// <summary>The game scene's top buttons over every level, read from the game scene itself.</summary>
    private static IEnumerable<(string What, Rect Rect)> TopButtons(SceneCheckContext context)
    {
        var key = context.Store.ContentRoot;
        lock (TopButtonCache)
            if (TopButtonCache.TryGetValue(key, out var known)) return known;
        var list = new List<(string, Rect)>();
        if (context.Store.Exists<SceneTemplate>(GameScenePath))
        {
            var world = context.Build.Objects.First(o => o != null).World;
            // held activation: nothing of the game scene wakes
            var scene = world.CreateScene("TapAreaRule " + GameScenePath, -1, holdActivation: true);
            var build = context.Store.LoadOrThrow<SceneTemplate>(GameScenePath).Document.Build(world, scene);
            try
            {
                foreach (var canvas in build.Roots)
                {
                    var panel = canvas.Find(TopButtonsPath);
                    if (panel == null) continue;
                    using var layout = new ScreenLayout(canvas);
                    foreach (var button in panel.Children.Where(c => c.GetComponent<Button>() != null))
                        list.Add(($"the top button '{button.Name}'", layout.RectOf(button)));
                }
            }
            finally
            {
                world.UnloadScene(scene);
            }
        }
        lock (TopButtonCache) TopButtonCache[key] = list;
        return list;
    }

    private static readonly Dictionary<string, List<(string, Rect)>> TopButtonCache = new();
}
