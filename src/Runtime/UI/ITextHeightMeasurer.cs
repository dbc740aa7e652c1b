namespace TwistEndings.Runtime.UI;

/// <summary>
/// Lays a label out the way the screen draws it (its font, size and wrapping, CJK rules included) and
/// says how tall it comes out. The desktop backend provides it as a world service; without a window
/// (headless) there is none and nothing is measured.
/// </summary>
public interface ITextHeightMeasurer
{
    /// <summary>The height, in the label's local units, of its current text wrapped at <paramref name="width"/>.</summary>
    float HeightOf(Text text, float width);
}
