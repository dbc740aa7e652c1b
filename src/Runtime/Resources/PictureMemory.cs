using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime;

/// <summary>
/// Gives back the renderer's copies of pictures nothing shows. A level's pictures are uploaded as textures
/// while it is played; once the player is back on the selection, only what the selection shows keeps its
/// texture, so texture memory there is what it was before the level. A picture shown again is uploaded again.
/// </summary>
public static class PictureMemory
{
    /// <summary>Releases the backend handle and the decoded pixels of every picture in <paramref name="store"/> that no shown image draws; returns how many.</summary>
    public static int ReleaseHidden(GameWorld world, ResourceStore store)
    {
        var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var image in world.FindAll<Image>())
            if (image.IsActiveAndEnabled && image.Sprite != null) shown.Add(image.Sprite);
        var released = 0;
        foreach (var sprite in store.CachedSprites)
        {
            if (shown.Contains(sprite)) continue;
            var hadTexture = sprite.ReleaseBackendHandle();
            // the pixels go too: a picture shown again is decoded again from its file
            if (sprite.ReleasePixels() || hadTexture) released++;
        }
        return released;
    }

    /// <summary>Bytes of a texture made from <paramref name="image"/>: its pixels and a mipmap chain (a third more).</summary>
    public static long TextureBytes(ImageData image) => (long)image.Width * image.Height * 4 * 4 / 3;
}
