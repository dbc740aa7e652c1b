using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>Measures labels with the renderer's own layout engine and fonts, so a measured text wraps exactly as it is drawn.</summary>
public sealed class TextMeasurer : ITextHeightMeasurer
{
    // layouts are measured at the reference resolution: one pixel per local unit
    private const float PixelsPerUnit = 1f;

    private readonly TextLayoutEngine _engine;
    private readonly TextLayout _layout = new();

    public TextMeasurer(FontLibrary fonts) => _engine = new TextLayoutEngine(fonts);

    public float HeightOf(Text text, float width)
    {
        _layout.Version = -1; // a fresh layout whatever was measured before
        _engine.Update(_layout, text, new Rect(0, 0, width, 1e6f), PixelsPerUnit);
        return _layout.BlockHeight / _layout.UnitsPerLocal;
    }
}
