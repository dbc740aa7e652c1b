using System.Numerics;

namespace TwistEndings.Runtime.UI;

/// <summary>
/// Lays a text out the way the game draws it (its fonts, its line breaking) and says how big the
/// laid-out block is, in the text's own units. The desktop backend provides one that needs no window;
/// the scene checker's text overflow rule asks it.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>
    /// The block <paramref name="text"/> would fill with <paramref name="value"/> in a box of <paramref name="box"/>
    /// (after best fit), when drawn for <paramref name="language"/> (the game's language name, "Japanese":
    /// fonts and line-breaking rules may differ by language).
    /// </summary>
    Vector2 Measure(Text text, string value, Vector2 box, string language);
}
