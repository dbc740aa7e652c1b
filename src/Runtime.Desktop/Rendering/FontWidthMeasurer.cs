using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>Text widths from the game's fonts, for the input fields' caret and selection (one line, no rich text).</summary>
public sealed class FontWidthMeasurer : ITextWidthMeasurer
{
    // measured at twice the em so whole-pixel advances round less
    private const int Oversample = 2;

    private readonly FontLibrary _fonts;

    public FontWidthMeasurer(FontLibrary fonts) => _fonts = fonts;

    public float Width(Text text, string value)
    {
        if (value.Length == 0) return 0;
        var em = Math.Clamp((int)MathF.Round(text.FontSize * Oversample), 1, FontLibrary.MaxPixelSize);
        var font = _fonts.HasFonts ? _fonts.Get(em, text.Bold, text.Language, text.Font) : null;
        if (font == null) return ApproximateTextMeasurer.Instance.Width(text, value);
        return font.MeasureString(value).X * text.FontSize / em;
    }
}
