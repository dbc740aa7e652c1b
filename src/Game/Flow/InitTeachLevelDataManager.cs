using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Flow;

/// <summary>The tutorial's caption component: the same caption, and no rating prompt.</summary>
public sealed class InitTeachLevelDataManager : InitLevelDataManager
{
}
