namespace TwistEndings.Runtime.Hosting;

/// <summary>
/// A headless stand-in of the renderer's textures, for measuring: after each frame, every picture a shown
/// image draws gets a counted handle, as the desktop renderer uploads a texture the first time it draws a
/// picture. <see cref="LiveBytes"/> is then what the textures would take; released handles count down.
/// </summary>
public sealed class TextureCounter : IFrameSystem
{
    private long _liveBytes;

    public FramePhase Phase => FramePhase.Destroys;
    public int Order => FrameOrder.TextureCounter;

    /// <summary>Bytes the textures of the pictures drawn and not released would take.</summary>
    public long LiveBytes => Interlocked.Read(ref _liveBytes);

    public void RunFrame(GameWorld world)
    {
        foreach (var image in world.FindAll<UI.Image>())
        {
            if (!image.IsActiveAndEnabled || image.Sprite is not { BackendHandle: null } sprite) continue;
            var bytes = PictureMemory.TextureBytes(sprite.Image);
            Interlocked.Add(ref _liveBytes, bytes);
            sprite.BackendHandle = new Handle(this, bytes);
        }
    }

    private sealed class Handle(TextureCounter owner, long bytes) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Interlocked.Add(ref owner._liveBytes, -bytes);
        }
    }
}
