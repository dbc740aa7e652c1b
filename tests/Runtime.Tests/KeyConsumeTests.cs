/*
 * Tests that an Escape press taken in the input phase is hidden from components updating later in
 * the same frame. Keeper is a frame system that may consume the press, and Reader counts the
 * updates in which it still sees a back press. The theory runs both ways, so the count of 1
 * without consuming shows that the press does arrive.
 */
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Input;

namespace TwistEndings.Runtime.Tests;

/// <summary>A modal overlay's input system can keep a key press from the rest of the frame.</summary>
public class KeyConsumeTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestContent.Root);

    public void Dispose() => _host.Dispose();

    private sealed class Keeper : IFrameSystem
    {
        public bool Keep;
        public bool Took;
        /// <summary>
        /// Input systems run before Updates, so the press is gone by the time Reader looks.
        /// </summary>
        public FramePhase Phase => FramePhase.Input;
        public int Order => FrameOrder.Tools;
        public void RunFrame(GameWorld world)
        {
            if (Keep) Took = world.Service<InputState>()!.ConsumeKeyPress(Key.Escape);
        }
    }

    private sealed class Reader : Component
    {
        public int Seen;
        protected internal override void Update()
        {
            if (World.Service<InputState>()!.BackPressed) Seen++;
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_consumed_press_is_not_seen_by_the_frames_updates(bool keep, int seen)
    {
        var keeper = new Keeper { Keep = keep };
        _host.World.AddSystem(keeper);
        var reader = new GameObject(_host.World, "Reader").AddComponent<Reader>();
        _host.Step();
        _host.PressKey(Key.Escape);
        // With Keep off, Took is never assigned and stays false, so one comparison serves both
        // cases.
        Assert.Equal(keep, keeper.Took);
        Assert.Equal(seen, reader.Seen);
        _host.Step(); // no press this frame: nothing to take
        Assert.False(keeper.Took);
        // The count has not grown, so a press lasts for one frame even when nobody consumes it.
        Assert.Equal(seen, reader.Seen);
    }
}
