using System.Numerics;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// The renderer's own text layout (<see cref="TextLayoutEngine"/> over the <see cref="FontLibrary"/>),
/// run without a graphics device: glyph sizes come from the font files, nothing is rasterised to a texture.
/// Measures in reference pixels (one pixel per unit).
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer, ITextHeightMeasurer, IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly TextLayoutEngine _engine;
    private readonly TextLayout _layout = new();

    public FontTextMeasurer(FontLibrary fonts)
    {
        _fonts = fonts;
        _engine = new TextLayoutEngine(fonts);
    }

    /// <summary>The game's fonts, loaded from the content folder as the window loads them.</summary>
    public static FontTextMeasurer ForContent(string contentRoot) => new(FontLibrary.Load(contentRoot));

    public bool HasFonts => _fonts.HasFonts;

    // every language is drawn with the one fallback chain of the font library for now, so the language
    // does not change the layout; a renderer with fonts per language picks them here as it draws
    public Vector2 Measure(Text text, string value, Vector2 box, string language)
    {
        var old = text.Value;
        text.Value = value;
        try
        {
            _engine.Update(_layout, text, new Rect(0, 0, box.X, box.Y), 1f);
            return new Vector2(_layout.BlockWidth, _layout.BlockHeight) / _layout.UnitsPerLocal;
        }
        finally
        {
            text.Value = old;
        }
    }

    /// <summary>
    /// The font size, in reference pixels, that <paramref name="value"/> is drawn at in the label's box: its own
    /// size, or less where a best-fit label shrinks it to fit.
    /// </summary>
    public float FittedFontSize(Text text, string value, Vector2 box, string language)
    {
        Measure(text, value, box, language);
        return _layout.EmPixels / _layout.UnitsPerLocal;
    }

    /// <summary>The height of the label's current text wrapped at <paramref name="width"/> (a speech bubble sizing itself).</summary>
    public float HeightOf(Text text, float width)
    {
        _layout.Version = -1; // a fresh layout whatever was measured before
        _engine.Update(_layout, text, new Rect(0, 0, width, 1e6f), 1f);
        return _layout.BlockHeight / _layout.UnitsPerLocal;
    }

    public void Dispose() => _fonts.Dispose();
}
