using System.Buffers.Binary;
using FontStashSharp;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// The game's fonts, chosen by the language of the text: Noto Sans SC for Chinese, Noto Sans JP for
/// Japanese, Noto Sans KR for Korean and Noto Sans for Latin and Cyrillic, each a FontStashSharp fallback
/// chain with the other faces behind it, per weight. Punctuation therefore comes from the language's own
/// face ("…" sits on the baseline in English and in the middle in Chinese). Chains are built on first use.
/// Glyphs are rasterised at the exact pixel size they are drawn at. Sizes are em sizes in pixels, as the
/// game's texts give them (FontStashSharp's own size unit is the ascent-to-descent height, so it is
/// converted with the chain's first face's metrics).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularFile = "Fonts/NotoSansSC-Regular.ttf";
    public const string FallbackFile = "Fonts/NotoSansKR-Regular.ttf";
    public const string BoldFile = "Fonts/NotoSansSC-Bold.ttf";
    public const string JapaneseFile = "Fonts/NotoSansJP-Regular.ttf";
    public const string JapaneseBoldFile = "Fonts/NotoSansJP-Bold.ttf";
    public const string LatinFile = "Fonts/NotoSans-Regular.ttf";
    public const string LatinBoldFile = "Fonts/NotoSans-Bold.ttf";

    /// <summary>Every face the game ships.</summary>
    public static readonly IReadOnlyList<string> Files =
        new[] { RegularFile, BoldFile, JapaneseFile, JapaneseBoldFile, FallbackFile, LatinFile, LatinBoldFile };

    /// <summary>Largest em size rasterised; bigger texts are drawn scaled from it (keeps the atlas small).</summary>
    public const int MaxPixelSize = 160;

    private sealed class Chain(FontSystem system, FontMetrics metrics, bool boldFace, string primary)
    {
        public readonly FontSystem System = system;
        public readonly FontMetrics Metrics = metrics;
        public readonly bool BoldFace = boldFace;
        public readonly string Primary = primary;
        public readonly Dictionary<int, DynamicSpriteFont> Sizes = new();
    }

    private readonly FontFaces _faces;
    private readonly Chain?[] _chains = new Chain?[10];

    private FontLibrary(FontFaces faces) => _faces = faces;

    public bool HasFonts => _faces.Files.Count > 0;

    /// <summary>How many face files were parsed so far: each at most once, however many chains draw with it.</summary>
    internal int FacesParsed => _faces.ParseCount;

    /// <summary>Vertical metrics of the regular chain of the game's current language.</summary>
    public FontMetrics Metrics => MetricsOf(TextLanguage.Default, bold: false);

    /// <summary>
    /// Finds the fonts in the content folder (each face is read when a chain first needs it); a missing font
    /// is logged once, its texts then fall back to the other faces.
    /// </summary>
    public static FontLibrary Load(string contentRoot)
    {
        var found = new List<string>();
        foreach (var rel in Files)
        {
            if (File.Exists(Path.Combine(contentRoot, rel))) found.Add(rel);
            else Log.Error($"Font '{rel}' is missing: its texts are drawn with another face");
        }
        if (found.Count == 0) Log.Error($"No font found in {Path.Combine(contentRoot, "Fonts")}: texts are not drawn");
        return new FontLibrary(new FontFaces(contentRoot, found));
    }

    /// <summary>The faces of one chain, first choice first.</summary>
    public static IReadOnlyList<string> ChainOf(TextLanguage language, bool bold) => (TextLanguages.Resolve(language), bold) switch
    {
        (TextLanguage.Chinese, false) => new[] { RegularFile, JapaneseFile, FallbackFile, LatinFile },
        (TextLanguage.Chinese, true) => new[] { BoldFile, RegularFile, JapaneseBoldFile, JapaneseFile, FallbackFile, LatinBoldFile },
        (TextLanguage.Japanese, false) => new[] { JapaneseFile, RegularFile, FallbackFile, LatinFile },
        // the bold face keeps the everyday kanji only: a rarer one comes from the regular Japanese face
        (TextLanguage.Japanese, true) => new[] { JapaneseBoldFile, JapaneseFile, BoldFile, RegularFile, FallbackFile, LatinBoldFile },
        (TextLanguage.Korean, false) => new[] { FallbackFile, RegularFile, JapaneseFile, LatinFile },
        // no bold Hangul ships: bold Korean is drawn twice, offset, from the regular face
        (TextLanguage.Korean, true) => new[] { BoldFile, FallbackFile, RegularFile, JapaneseBoldFile, JapaneseFile, LatinBoldFile },
        (_, false) => new[] { LatinFile, RegularFile, JapaneseFile, FallbackFile },
        (_, true) => new[] { LatinBoldFile, BoldFile, RegularFile, JapaneseBoldFile, JapaneseFile, FallbackFile },
    };

    private static bool IsBoldFace(string file) => file is BoldFile or JapaneseBoldFile or LatinBoldFile;

    private Chain? ChainFor(TextLanguage language, bool bold)
    {
        language = TextLanguages.Resolve(language);
        var index = ((int)language - 1) * 2 + (bold ? 1 : 0);
        if (_chains[index] is { } built) return built;
        // the first face that reads is the chain's primary (its metrics size the texts); the faces behind
        // it are read only when a text needs a glyph the ones before them lack
        var faces = ChainOf(language, bold).Where(_faces.Files.Contains).ToList();
        var first = faces.FindIndex(f => _faces.TryMetrics(f, out _));
        if (first < 0)
        {
            // none of the chain's own faces could be read: any face beats no text
            faces = _faces.Files.Where(f => _faces.TryMetrics(f, out _)).Take(1).ToList();
            first = 0;
            if (faces.Count == 0) return null;
        }
        faces = faces.Skip(first).ToList();
        var primary = faces[0];
        _faces.TryMetrics(primary, out var metrics);
        var system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 1024,
            TextureHeight = 1024,
            PremultiplyAlpha = true,
            FontLoader = _faces,
        });
        foreach (var file in faces) system.AddFont(_faces.TokenOf(file));
        var chain = new Chain(system, metrics, IsBoldFace(primary), primary);
        _chains[index] = chain;
        return chain;
    }

    /// <summary>The vertical metrics of a chain (its first face's).</summary>
    public FontMetrics MetricsOf(TextLanguage language, bool bold) => ChainFor(language, bold)?.Metrics ?? FontMetrics.Default;

    /// <summary>False when bold texts of this language have no bold face and are drawn twice, offset.</summary>
    public bool HasBoldFace(TextLanguage language) => ChainFor(language, bold: true)?.BoldFace ?? false;

    /// <summary>The face a chain draws with first (for tests and diagnostics).</summary>
    public string? PrimaryFace(TextLanguage language, bool bold) => ChainFor(language, bold)?.Primary;

    /// <summary>
    /// Font names texts may ask for, and the chain they map to. "Arial" is the game's Latin font
    /// (Noto Sans, with the other faces behind it).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, TextLanguage> FamilyAliases =
        new Dictionary<string, TextLanguage>(StringComparer.OrdinalIgnoreCase) { ["Arial"] = TextLanguage.Latin };

    private readonly HashSet<string> _unknownFamilies = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The font for an em size in pixels (1..<see cref="MaxPixelSize"/>) of a language and weight, cached;
    /// <paramref name="family"/> is a text's named font, which picks its chain when the game knows it.
    /// </summary>
    public DynamicSpriteFont? Get(int emPixels, bool bold, TextLanguage language = TextLanguage.Default, string? family = null)
    {
        if (family != null)
        {
            if (FamilyAliases.TryGetValue(family, out var named)) language = named;
            else if (_unknownFamilies.Add(family)) Log.Warning($"Font '{family}' is not one of the game's fonts: the default font is used");
        }
        var chain = ChainFor(language, bold);
        if (chain == null) return null;
        emPixels = Math.Clamp(emPixels, 1, MaxPixelSize);
        if (!chain.Sizes.TryGetValue(emPixels, out var font))
        {
            font = chain.System.GetFont(emPixels * chain.Metrics.EmToFontSize);
            chain.Sizes[emPixels] = font;
        }
        return font;
    }

    public void Dispose()
    {
        foreach (var chain in _chains) chain?.System.Dispose();
        _faces.Dispose();
    }
}

/// <summary>Vertical metrics of the primary font, read from its 'head' and 'hhea' tables.</summary>
public readonly record struct FontMetrics(float EmToFontSize, float BaselineRatio)
{
    /// <summary>Noto Sans CJK's metrics, used when the tables cannot be read.</summary>
    public static readonly FontMetrics Default = new(1.448f, 1160f / 1448f);

    /// <summary>
    /// Where the table <paramref name="tag"/> starts in a font file, found in its table records (the
    /// 16-byte records after the file's 12-byte header); -1 when the file has no such table.
    /// </summary>
    internal static int TableOffset(ReadOnlySpan<byte> records, ReadOnlySpan<byte> tag)
    {
        for (var i = 0; i + 16 <= records.Length; i += 16)
            if (records.Slice(i, 4).SequenceEqual(tag)) return (int)BinaryPrimitives.ReadUInt32BigEndian(records.Slice(i + 8, 4));
        return -1;
    }

    public static FontMetrics Read(byte[] ttf)
    {
        try
        {
            var span = ttf.AsSpan();
            var records = span.Slice(12, BinaryPrimitives.ReadUInt16BigEndian(span.Slice(4, 2)) * 16);
            int head = TableOffset(records, "head"u8), hhea = TableOffset(records, "hhea"u8);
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
