using System.Buffers.Binary;
using FontStashSharp;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// The game's fonts: one FontStashSharp system per weight, each a fallback chain (Noto Sans SC first, then
/// Noto Sans KR for Hangul). Glyphs are rasterised at the exact pixel size they are drawn at.
/// Sizes are em sizes in pixels, as the game's texts give them (FontStashSharp's own size unit is the
/// ascent-to-descent height, so it is converted with the primary font's metrics).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularFile = "Fonts/NotoSansSC-Regular.ttf";
    public const string FallbackFile = "Fonts/NotoSansKR-Regular.ttf";
    public const string BoldFile = "Fonts/NotoSansSC-Bold.ttf";

    /// <summary>Largest em size rasterised; bigger texts are drawn scaled from it (keeps the atlas small).</summary>
    public const int MaxPixelSize = 160;

    private readonly Dictionary<int, DynamicSpriteFont> _regular = new();
    private readonly Dictionary<int, DynamicSpriteFont> _bold = new();

    private FontLibrary(FontSystem? regular, FontSystem? bold, FontMetrics metrics)
    {
        Regular = regular;
        Bold = bold;
        Metrics = metrics;
    }

    public FontSystem? Regular { get; }

    /// <summary>The bold chain (bold SC, then regular SC and KR); null when no bold face ships, and bold is then drawn twice, offset.</summary>
    public FontSystem? Bold { get; }

    public FontMetrics Metrics { get; }
    public bool HasFonts => Regular != null;

    /// <summary>Loads the fonts from the content folder; a missing font is logged once and texts are then not drawn.</summary>
    public static FontLibrary Load(string contentRoot)
    {
        byte[]? Read(string rel)
        {
            var path = Path.Combine(contentRoot, rel);
            try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
            catch (IOException ex)
            {
                Log.Error($"Font '{rel}' could not be read: {ex.Message}");
                return null;
            }
        }

        var regular = Read(RegularFile);
        var fallback = Read(FallbackFile);
        var bold = Read(BoldFile);
        var primary = regular ?? fallback;
        if (primary == null)
        {
            Log.Error($"No font found in {Path.Combine(contentRoot, "Fonts")} ({RegularFile}, {FallbackFile}): texts are not drawn");
            return new FontLibrary(null, null, FontMetrics.Default);
        }
        if (regular == null) Log.Error($"Font '{RegularFile}' is missing: Chinese texts are not drawn");
        if (fallback == null) Log.Error($"Font '{FallbackFile}' is missing: Korean texts are not drawn");

        var regularSystem = NewSystem();
        if (regular != null) regularSystem.AddFont(regular);
        if (fallback != null) regularSystem.AddFont(fallback);

        FontSystem? boldSystem = null;
        if (bold != null)
        {
            boldSystem = NewSystem();
            boldSystem.AddFont(bold);
            if (regular != null) boldSystem.AddFont(regular); // the bold face keeps fewer ideographs
            if (fallback != null) boldSystem.AddFont(fallback);
        }
        return new FontLibrary(regularSystem, boldSystem, FontMetrics.Read(primary));
    }

    private static FontSystem NewSystem() => new(new FontSystemSettings
    {
        TextureWidth = 1024,
        TextureHeight = 1024,
        PremultiplyAlpha = true,
    });

    /// <summary>
    /// Font names texts may ask for, and what they map to. The game's Latin font is the regular chain
    /// (Noto Sans SC's Latin face), so "Arial" is drawn with it.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> FamilyAliases =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Arial"] = "Latin" };

    private readonly HashSet<string> _unknownFamilies = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The font for an em size in pixels (1..<see cref="MaxPixelSize"/>), cached; <paramref name="family"/> is a text's named font.</summary>
    public DynamicSpriteFont? Get(int emPixels, bool bold, string? family = null)
    {
        if (family != null && !FamilyAliases.ContainsKey(family) && _unknownFamilies.Add(family))
            Log.Warning($"Font '{family}' is not one of the game's fonts: the default font is used");
        var system = bold && Bold != null ? Bold : Regular;
        if (system == null) return null;
        emPixels = Math.Clamp(emPixels, 1, MaxPixelSize);
        var cache = ReferenceEquals(system, Bold) ? _bold : _regular;
        if (!cache.TryGetValue(emPixels, out var font))
        {
            font = system.GetFont(emPixels * Metrics.EmToFontSize);
            cache[emPixels] = font;
        }
        return font;
    }

    public void Dispose()
    {
        Regular?.Dispose();
        Bold?.Dispose();
    }
}

/// <summary>Vertical metrics of the primary font, read from its 'head' and 'hhea' tables.</summary>
public readonly record struct FontMetrics(float EmToFontSize, float BaselineRatio)
{
    /// <summary>Noto Sans CJK's metrics, used when the tables cannot be read.</summary>
    public static readonly FontMetrics Default = new(1.448f, 1160f / 1448f);

    public static FontMetrics Read(byte[] ttf)
    {
        try
        {
            var span = ttf.AsSpan();
            int head = -1, hhea = -1;
            var tables = BinaryPrimitives.ReadUInt16BigEndian(span.Slice(4, 2));
            for (var i = 0; i < tables; i++)
            {
                var rec = span.Slice(12 + i * 16, 16);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec.Slice(8, 4));
                if (rec[..4].SequenceEqual("head"u8)) head = offset;
                else if (rec[..4].SequenceEqual("hhea"u8)) hhea = offset;
            }
            if (head < 0 || hhea < 0) return Default;
            var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span.Slice(head + 18, 2));
            var ascent = BinaryPrimitives.ReadInt16BigEndian(span.Slice(hhea + 4, 2));
            var descent = BinaryPrimitives.ReadInt16BigEndian(span.Slice(hhea + 6, 2));
            var height = ascent - descent;
            if (unitsPerEm == 0 || height <= 0) return Default;
            return new FontMetrics((float)height / unitsPerEm, (float)ascent / height);
        }
        catch (ArgumentOutOfRangeException)
        {
            return Default;
        }
    }
}
