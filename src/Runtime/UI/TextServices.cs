namespace TwistEndings.Runtime.UI;

/// <summary>The system clipboard's text (the desktop puts SDL's behind it; headless runs keep it in memory).</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard of this process only: the fallback when the world has no <see cref="IClipboard"/> service.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public static MemoryClipboard Shared { get; } = new();

    private string? _text;

    public string? GetText() => _text;
    public void SetText(string text) => _text = text;
}

/// <summary>How wide a text's characters are drawn, in the text's local units (the desktop measures with its fonts).</summary>
public interface ITextWidthMeasurer
{
    float Width(Text text, string value);
}

/// <summary>Without fonts (headless): wide scripts one em, everything else half an em.</summary>
public sealed class ApproximateTextMeasurer : ITextWidthMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public float Width(Text text, string value)
    {
        var w = 0f;
        foreach (var rune in value.EnumerateRunes())
            w += rune.Value >= 0x1100 ? text.FontSize : text.FontSize * 0.5f;
        return w;
    }
}
