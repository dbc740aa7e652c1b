using R3;

namespace TwistEndings.Runtime.Time;

/// <summary>Work put off to the next frame (the bag's "one frame later" steps), skipped when its owner is gone.</summary>
public static class NextFrame
{
    public static void Run(Component owner, Action action) =>
        owner.World.FrameProvider.Register(new Later(owner, action, owner.World.Frame));

    private sealed class Later : IFrameRunnerWorkItem
    {
        private readonly Component _owner;
        private readonly Action _action;
        private readonly long _frame;

        public Later(Component owner, Action action, long frame)
        {
            _owner = owner;
            _action = action;
            _frame = frame;
        }

        public bool MoveNext(long frameCount)
        {
            if (frameCount <= _frame) return true;
            if (!_owner.IsDestroyed) _action();
            return false;
        }
    }
}
