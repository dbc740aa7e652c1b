/*
 * Checks how ResourceStore and Sprite share the work of loading a picture, and where a bad file
 * shows up. Each test writes bytes into a temporary content folder through StoreWith and loads
 * them back by key. A broken header fails the load itself, while broken pixels surface only when
 * Image is read.
 */
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Tests;

/// <summary>Pictures are read in two steps: the size when loaded, the pixels when first needed.</summary>
public sealed class PictureLoadingTests : IDisposable
{
    private readonly TempDataDir _content = new();
    private readonly byte[] _star = File.ReadAllBytes(Path.Combine(Hosting.ContentLocator.Find(), "Sprites", "Emoji", "star.png"));

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The key to load by is "Sprites/" plus the name, without the .png that is added here.
    /// </summary>
    private ResourceStore StoreWith(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Path.Combine(_content.Path, "Sprites"));
        File.WriteAllBytes(Path.Combine(_content.Path, "Sprites", name + ".png"), bytes);
        return new ResourceStore(_content.Path);
    }

    [Fact]
    public void A_picture_is_decoded_when_first_needed_and_again_after_its_pixels_were_given_back()
    {
        var sprite = StoreWith("star", _star).LoadOrThrow<Sprite>("Sprites/star");
        Assert.False(sprite.IsDecoded);
        Assert.Equal(new System.Numerics.Vector2(256, 256), sprite.Size);

        // Reading Image is what triggers the decoding; the size above came without it.
        var alpha = sprite.Image.AlphaAt(0.5f, 0.5f);
        Assert.True(sprite.IsDecoded);
        Assert.True(sprite.ReleasePixels());
        Assert.False(sprite.IsDecoded);
        // This second read decodes again, so an equal alpha shows that nothing was lost by
        // releasing.
        Assert.Equal(alpha, sprite.Image.AlphaAt(0.5f, 0.5f));
        Assert.False(new Sprite("made", ImageData.Solid(2, 2, Color.White)).ReleasePixels()); // made in code: nothing to decode it again from
    }

    [Fact]
    public void A_picture_whose_pixels_are_broken_is_one_error_line_and_draws_clear()
    {
        var log = new MemoryLogSink();
        using var capture = Log.Capture(log);
        var sprite = StoreWith("cut", _star[..200]).LoadOrThrow<Sprite>("Sprites/cut"); // the header is whole, the pixels are cut short

        // The width still comes out as 256 although decoding failed, so layout that depends on the
        // size holds; only the pixels are clear.
        Assert.Equal(256, sprite.Image.Width);
        Assert.Equal(0f, sprite.Image.AlphaAt(0.5f, 0.5f));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Picture 'Sprites/cut' could not be decoded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_is_no_picture_fails_as_it_loads()
    {
        var log = new MemoryLogSink();
        using var capture = Log.Capture(log);
        // Load answers a failure with null and an error line, so the test can go on to read the
        // log.
        Assert.Null(StoreWith("text", "not a picture"u8.ToArray()).Load<Sprite>("Sprites/text"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Sprites/text", StringComparison.Ordinal));
    }
}
