using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Flow;

/// <summary>A test control: wins the current level and opens every level.</summary>
public sealed class ForceWinScript : Component
{
    [Inject(Optional = true)] public GameSceneManager? _glm;

    public void WinGame()
    {
        _glm?.Win(0);
        CQ.SaveGameDic(ProgressKeys.NowLockLevel, 25);
    }
}
