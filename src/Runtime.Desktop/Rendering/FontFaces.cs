using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// The game's font faces, each parsed once and shared by every chain that draws with it. The rasteriser
/// keeps a copy of a face's whole file in memory of its own, so a face added to six chains used to be held
/// six times (the Chinese face alone is 7.6 MB); here it is held once, and the file's bytes are let go
/// as soon as the face is parsed. A chain adds a face by its token (<see cref="TokenOf"/>), which this
/// loader turns into the shared face.
/// </summary>
internal sealed class FontFaces : IFontLoader, IDisposable
{
    private sealed record Face(IFontSource Source, FontMetrics Metrics);

    private readonly string _contentRoot;
    private readonly IFontLoader _rasterizer = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
    private readonly Dictionary<string, Face?> _parsed = new();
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

    /// <summary>How many times a face file was read and parsed (each face once, for tests).</summary>
    public int ParseCount { get; private set; }

    /// <summary>Parses the face now if it is not yet; false (with one error line) when its file cannot be used.</summary>
    public bool TryGet(string file, out FontMetrics metrics)
    {
        metrics = FontMetrics.Default;
        if (!_tokens.ContainsKey(file)) return false;
        if (!_parsed.TryGetValue(file, out var face)) _parsed[file] = face = Parse(file);
        if (face == null) return false;
        metrics = face.Metrics;
        return true;
    }

    /// <summary>What a chain passes to <c>FontSystem.AddFont</c> for <paramref name="file"/> (after <see cref="TryGet"/>).</summary>
    public byte[] TokenOf(string file) => _tokens[file];

    public IFontSource Load(byte[] data)
    {
        if (!_fileOfToken.TryGetValue(data, out var file) || _parsed.GetValueOrDefault(file) is not { } face)
            throw new InvalidOperationException("A chain added a face that was not parsed first");
        return new SharedFace(face.Source);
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
        foreach (var face in _parsed.Values) (face?.Source as IDisposable)?.Dispose();
        _parsed.Clear();
    }

    /// <summary>A chain's view of a shared face: the chain's disposal leaves the face to the others.</summary>
    private sealed class SharedFace(IFontSource face) : IFontSource
    {
        public int? GetGlyphId(int codepoint) => face.GetGlyphId(codepoint);

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            face.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            face.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            face.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            face.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        public void Dispose() { }
    }
}
