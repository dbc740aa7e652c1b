using System.Buffers.Binary;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// The game's font faces, each parsed once, when a text first needs a glyph from it, and shared by every
/// chain that draws with it. The rasteriser keeps a copy of a face's whole file in memory of its own, so a
/// face added to six chains used to be held six times (the Chinese face alone is 7.6 MB); here it is held
/// once, and only once it is needed: an English screen never reads the Chinese, Japanese and Korean faces
/// that stand behind its Latin one. The file's bytes are let go as soon as the face is parsed. A chain
/// adds a face by its token (<see cref="TokenOf"/>), which this loader turns into the shared face.
/// </summary>
internal sealed class FontFaces : IFontLoader, IDisposable
{
    private sealed record Face(IFontSource Source, FontMetrics Metrics);

    private readonly string _contentRoot;
    private readonly IFontLoader _rasterizer = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
    private readonly object _gate = new();
    private readonly Dictionary<string, Face?> _parsed = new();
    private readonly Dictionary<string, (int Ascent, int Descent, int LineGap)?> _vertical = new();
    private readonly Dictionary<string, byte[]> _tokens = new();
    private readonly Dictionary<byte[], string> _fileOfToken = new(ReferenceEqualityComparer.Instance);

    /// <param name="files">the faces that were found in the content folder</param>
    public FontFaces(string contentRoot, IEnumerable<string> files)
    {
        _contentRoot = contentRoot;
        foreach (var file in files)
        {
            var token = new byte[1];
            _tokens[file] = token;
            _fileOfToken[token] = file;
        }
    }

    public IReadOnlyCollection<string> Files => _tokens.Keys;

    /// <summary>How many times a face file was read and parsed (each face at most once, for tests).</summary>
    public int ParseCount { get; private set; }

    /// <summary>The face's metrics, parsing it now; false (with one error line) when its file cannot be used.</summary>
    public bool TryMetrics(string file, out FontMetrics metrics)
    {
        var face = FaceOf(file);
        metrics = face?.Metrics ?? FontMetrics.Default;
        return face != null;
    }

    /// <summary>What a chain passes to <c>FontSystem.AddFont</c> for <paramref name="file"/>.</summary>
    public byte[] TokenOf(string file) => _tokens[file];

    public IFontSource Load(byte[] data) =>
        _fileOfToken.TryGetValue(data, out var file)
            ? new SharedFace(this, file)
            : throw new InvalidOperationException("A chain added a face that is not one of the game's");

    /// <summary>
    /// A face's ascent, descent and line gap in font units, read from its 'hhea' table alone. A chain asks
    /// every face for its line metrics when it makes a size, before any glyph: this answers for a face
    /// nothing has needed yet without reading the whole file.
    /// </summary>
    private (int Ascent, int Descent, int LineGap)? VerticalOf(string file)
    {
        lock (_gate)
        {
            if (_vertical.TryGetValue(file, out var known)) return known;
            (int, int, int)? read = null;
            try
            {
                using var stream = File.OpenRead(Path.Combine(_contentRoot, file));
                Span<byte> directory = stackalloc byte[12];
                Span<byte> hhea = stackalloc byte[10];
                stream.ReadExactly(directory);
                var tables = BinaryPrimitives.ReadUInt16BigEndian(directory[4..]);
                var records = new byte[tables * 16];
                stream.ReadExactly(records);
                var offset = FontMetrics.TableOffset(records, "hhea"u8);
                if (offset >= 0)
                {
                    stream.Position = offset;
                    stream.ReadExactly(hhea);
                    read = (BinaryPrimitives.ReadInt16BigEndian(hhea[4..]), BinaryPrimitives.ReadInt16BigEndian(hhea[6..]), BinaryPrimitives.ReadInt16BigEndian(hhea[8..]));
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                read = null;
            }
            _vertical[file] = read;
            return read;
        }
    }

    private bool IsParsed(string file)
    {
        lock (_gate) return _parsed.ContainsKey(file);
    }

    private Face? FaceOf(string file)
    {
        lock (_gate)
        {
            if (!_tokens.ContainsKey(file)) return null;
            if (!_parsed.TryGetValue(file, out var face)) _parsed[file] = face = Parse(file);
            return face;
        }
    }

    private Face? Parse(string file)
    {
        ParseCount++;
        try
        {
            var bytes = File.ReadAllBytes(Path.Combine(_contentRoot, file));
            return new Face(_rasterizer.Load(bytes), FontMetrics.Read(bytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Error($"Font '{file}' could not be read: {ex.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var face in _parsed.Values) (face?.Source as IDisposable)?.Dispose();
            _parsed.Clear();
        }
    }

    /// <summary>
    /// A chain's view of a shared face, parsed on its first question. A face that cannot be read has no
    /// glyphs, so the chain's next face draws them. The chain's disposal leaves the face to the others.
    /// </summary>
    internal sealed class SharedFace(FontFaces faces, string file) : IFontSource
    {
        private IFontSource? Face => faces.FaceOf(file)?.Source;

        public int? GetGlyphId(int codepoint) => Face?.GetGlyphId(codepoint);

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
        {
            (ascent, descent, lineHeight) = (0, 0, 0);
            if (faces.IsParsed(file))
            {
                Face?.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);
                return;
            }
            (ascent, descent, lineHeight) = HeaderMetricsForSize(fontSize);
        }

        /// <summary>
        /// The line metrics from the face's header by the rasteriser's own rule (sizes are ascent-to-descent
        /// heights), so a size made before the face is read lays its lines out as it will after.
        /// </summary>
        internal (int Ascent, int Descent, int LineHeight) HeaderMetricsForSize(float fontSize)
        {
            if (faces.VerticalOf(file) is not var (a, d, gap) || a - d <= 0) return (0, 0, 0);
            var perUnit = 1.0f / (a - d);
            return ((int)(a * perUnit * fontSize + 0.5f), (int)(d * perUnit * fontSize - 0.5f), (int)((a - d + gap) * perUnit * fontSize + 0.5f));
        }

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
        {
            (advance, x0, y0, x1, y1) = (0, 0, 0, 0, 0);
            Face?.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
        }

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            Face?.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            Face?.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize) ?? 0;

        public void Dispose() { }
    }
}
