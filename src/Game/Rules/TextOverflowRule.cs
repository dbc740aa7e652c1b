using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Game.Rules;

/// <summary>
/// Texts that spill out of their box: every text is laid out in each of the seven languages with the
/// game's own fonts and line breaking (the measurer the desktop renderer provides), at its box's size and
/// font size, and a text whose block is wider or taller than the box in any language is reported, with
/// the languages and the size each needs; so is a text whose lines run under a button beside it. The rule needs the fonts, so it is not found by itself: the
/// scene checker command and the content test give it the desktop's measurer.
/// </summary>
public sealed class TextOverflowRule : ISceneRule
{
    /// <summary>Half a pixel of slack: the renderer's own rounding.</summary>
    public const float Slack = 0.5f;

    private readonly Func<string, ITextMeasurer> _measurerFor;
    private readonly Dictionary<string, ITextMeasurer> _measurers = new();

    /// <param name="measurerFor">The measurer for a content folder (its fonts).</param>
    public TextOverflowRule(Func<string, ITextMeasurer> measurerFor) => _measurerFor = measurerFor;

    public void CheckScene(SceneCheckContext context)
    {
        var texts = context.Components<Text>().ToList();
        if (texts.Count == 0) return;
        ITextMeasurer measurer;
        lock (_measurers)
            if (!_measurers.TryGetValue(context.Store.ContentRoot, out measurer!))
                _measurers[context.Store.ContentRoot] = measurer = _measurerFor(context.Store.ContentRoot);

        var roots = new Dictionary<GameObject, ScreenLayout>(ReferenceEqualityComparer.Instance);
        foreach (var root in context.Build.Objects.Where(o => o != null && o.Parent == null)) roots[root] = new ScreenLayout(root);
        try
        {
            foreach (var text in texts) Check(context, measurer, text, roots[RootOf(text.GameObject)]);
        }
        finally
        {
            foreach (var r in roots.Values) r.Dispose();
        }
    }

    private static GameObject RootOf(GameObject obj)
    {
        while (obj.Parent != null) obj = obj.Parent;
        return obj;
    }

    private static void Check(SceneCheckContext context, ITextMeasurer measurer, Text text, ScreenLayout layout)
    {
        var box = text.GameObject.Transform.Size;
        if (box.X <= 0 || box.Y <= 0) return; // sized by code (a caption that fits itself)
        var spills = new List<string>();
        // buttons beside the text (its siblings) take the taps and hide the letters where its lines run under them
        var buttons = text.GameObject.Parent?.Children.Where(c => !ReferenceEquals(c, text.GameObject) && c.GetComponent<Button>() != null)
            .Select(b => (b.Name, Rect: layout.RectOf(b))).ToList();
        var under = new Dictionary<string, List<string>>();
        var textRect = layout.RectOf(text.GameObject);
        foreach (var (language, value) in Values(text))
        {
            if (string.IsNullOrWhiteSpace(value)) continue;
            var block = measurer.Measure(text, value, box, language.ToString());
            var wide = block.X > box.X + Slack;
            var tall = block.Y > box.Y + Slack;
            if (wide || tall) spills.Add($"{language} (needs {MathF.Ceiling(block.X)} x {MathF.Ceiling(block.Y)})");
            if (buttons == null) continue;
            var placed = Place(textRect, block, text.Alignment);
            foreach (var (name, rect) in buttons)
                if (placed.Overlaps(rect))
                {
                    if (!under.TryGetValue(name, out var list)) under[name] = list = new List<string>();
                    list.Add(language.ToString());
                }
        }
        if (spills.Count > 0)
            context.Report(text, null, $"the text spills out of its {box.X:0} x {box.Y:0} box in {string.Join(", ", spills)}; give it a bigger box, a smaller font or a shorter text");
        foreach (var (name, languages) in under)
            context.Report(text, null, $"the text runs under the button '{name}' in {string.Join(", ", languages)}; keep its box clear of the button, or let it shrink (BestFit)");
    }

    /// <summary>Where the laid-out block sits on the screen: aligned inside the text's rect as the renderer aligns it.</summary>
    private static Rect Place(Rect rect, Vector2 block, TextAlignment alignment)
    {
        var h = (int)alignment % 3;
        var v = (int)alignment / 3;
        var x = h switch { 0 => rect.X, 1 => rect.Center.X - block.X / 2, _ => rect.XMax - block.X };
        var top = v switch { 0 => rect.YMax, 1 => rect.Center.Y + block.Y / 2, _ => rect.Y + block.Y };
        return new Rect(x, top - block.Y, block.X, block.Y);
    }

    /// <summary>The text in each language: the seven of its localised text, or its own value in all.</summary>
    private static IEnumerable<(SupportedLanguage Language, string Value)> Values(Text text)
    {
        var localised = text.GameObject.GetComponent<MultiLanguageTextController>()?.Text;
        foreach (var language in Enum.GetValues<SupportedLanguage>())
        {
            if (localised != null) yield return (language, localised.In(language));
            else if (language == SupportedLanguage.English) yield return (language, text.Value);
        }
    }
}
