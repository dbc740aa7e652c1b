using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// Which objects were tapped, in any order. Without <see cref="NeedIncludeAll"/>: a record of included
/// taps only passes at once; otherwise (and with it) no excluded object may be tapped and every included
/// one must have been.
/// </summary>
public sealed class IncludeExcludeClickOrderCheck : Component, INodeCompletionCheck
{
    public ClickOrderCheck? clickOrderCheck;
    public List<GameObject> IncludeGos = new();
    public List<GameObject> ExcludeGos = new();
    public bool NeedIncludeAll;

    public bool Check()
    {
        var record = NodeData.Required(clickOrderCheck, this, nameof(clickOrderCheck)).Record;
        if (!NeedIncludeAll)
        {
            var onlyIncluded = true;
            foreach (var name in record)
            {
                if (!Names(IncludeGos, nameof(IncludeGos), name) || Names(ExcludeGos, nameof(ExcludeGos), name))
                {
                    onlyIncluded = false;
                    break;
                }
            }
            if (onlyIncluded) return true;
        }
        foreach (var go in ExcludeGos)
            if (Contains(record, NodeData.Required(go, this, nameof(ExcludeGos)).Name)) return false;
        foreach (var go in IncludeGos)
            if (!Contains(record, NodeData.Required(go, this, nameof(IncludeGos)).Name)) return false;
        return true;
    }

    private bool Names(List<GameObject> objects, string field, string name)
    {
        foreach (var go in objects)
            if (string.Equals(NodeData.Required(go, this, field).Name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    private static bool Contains(IReadOnlyList<string> record, string name)
    {
        foreach (var n in record)
            if (string.Equals(n, name, StringComparison.Ordinal)) return true;
        return false;
    }

    public string GetTypeName() => "点击顺序/物体点击顺序包含检测";
}
