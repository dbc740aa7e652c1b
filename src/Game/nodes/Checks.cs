using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Holds when every object of <see cref="ActiveGo"/> is itself shown and every object of <see cref="InactiveGo"/> itself hidden (own flags, not the parents').</summary>
public sealed class ActivationCheck : Component, INodeCompletionCheck
{
    public List<GameObject> ActiveGo = new();
    public List<GameObject> InactiveGo = new();

    public bool Check()
    {
        foreach (var go in ActiveGo)
            if (!NodeData.Required(go, this, nameof(ActiveGo)).ActiveSelf) return false;
        foreach (var go in InactiveGo)
            if (NodeData.Required(go, this, nameof(InactiveGo)).ActiveSelf) return false;
        return true;
    }

    public string GetTypeName() => "检测物体状态";
}

/// <summary>
/// The record of taps of one tap puzzle (names of the tapped objects, oldest first; a sliding window of
/// the last <see cref="MaxCount"/> taps unless it is 0), and whether it equals <see cref="CorrectOrder"/>.
/// It lives in memory only and starts empty with its level.
/// </summary>
public sealed class ClickOrderCheck : Component, INodeCompletionCheck
{
    public List<GameObject> CorrectOrder = new();
    public int MaxCount;

    /// <summary>The record (run-time state).</summary>
    public List<string> currentOrder = new();

    /// <summary>A copy of the record.</summary>
    public List<string> CurrentOrder => new(currentOrder);

    /// <summary>The record as it is, without a copy (for the checks beside this one).</summary>
    internal IReadOnlyList<string> Record => currentOrder;

    public void AddClick(GameObject go)
    {
        currentOrder.Add(go.Name);
        if (MaxCount != 0 && currentOrder.Count > MaxCount) currentOrder.RemoveAt(0);
    }

    public void Clear() => currentOrder.Clear();

    public bool Check() => currentOrder.Count == CorrectOrder.Count && MatchesPrefix(currentOrder.Count);

    /// <summary>Whether the first <paramref name="n"/> names of the record are the first n of the correct order.</summary>
    internal bool MatchesPrefix(int n)
    {
        if (n > CorrectOrder.Count) return false;
        for (var i = 0; i < n; i++)
        {
            var expected = NodeData.Required(CorrectOrder[i], this, nameof(CorrectOrder));
            if (!string.Equals(currentOrder[i], expected.Name, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    public string GetTypeName() => "点击顺序/物体点击顺序检测";
}

/// <summary>Holds while the taps so far are a beginning of the correct order (an empty record too).</summary>
public sealed class FollowClickOrderCheck : Component, INodeCompletionCheck
{
    public ClickOrderCheck? clickOrderCheck;

    public bool Check()
    {
        var record = NodeData.Required(clickOrderCheck, this, nameof(clickOrderCheck));
        return record.MatchesPrefix(record.Record.Count);
    }

    public string GetTypeName() => "点击顺序/物体点击顺序中途检测";
}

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

/// <summary>Holds when none of the listed nodes is complete (an empty list holds).</summary>
public sealed class ExcludeConditionCheck : Component, INodeCompletionCheck
{
    public List<NodeController> Controllers = new();

    public bool Check()
    {
        foreach (var node in Controllers)
            if (NodeData.Required(node, this, nameof(Controllers)).IsComplete) return false;
        return true;
    }

    public string GetTypeName() => "排除条件检测";
}

/// <summary>Holds when the player holds an item (any, or <see cref="Item"/> when it is set).</summary>
public sealed class FocusItemCheck : Component, INodeCompletionCheck
{
    [Inject(Optional = true)] public IInventoryManager? _im;
    public ItemInfoBase? Item;

    public bool Check()
    {
        var inventory = _im ?? throw new NodeDataException($"FocusItemCheck on '{GameObject.Path}': no inventory service");
        var held = inventory.GetFocusItem();
        if (held == null) return false;
        if (Item == null) return true;
        return ItemInfo.SameItem(held, Item);
    }

    public string GetTypeName() => "道具相关/选中道具检测";
}

/// <summary>Holds when the picture (<see cref="image"/>, else <see cref="spriteRenderer"/>) shows <see cref="CorrectSprite"/>.</summary>
public sealed class SpriteCheck : Component, INodeCompletionCheck
{
    public Image? image;

    /// <summary>A picture drawn in the scene (on the scene canvas); used when <see cref="image"/> is not set.</summary>
    public Image? spriteRenderer;

    public Sprite? CorrectSprite;

    public bool Check()
    {
        var picture = image ?? spriteRenderer
                      ?? throw new NodeDataException($"SpriteCheck on '{GameObject.Path}': neither image nor spriteRenderer is set");
        return ReferenceEquals(picture.Sprite, CorrectSprite);
    }

    public string GetTypeName() => "密码相关/图片检测";
}

/// <summary>Holds when the text (<see cref="text"/>, else the rich-text label <see cref="tmpText"/>) is exactly <see cref="CorrectText"/>.</summary>
public sealed class TextCheck : Component, INodeCompletionCheck
{
    public Text? text;

    /// <summary>A rich-text label; used when <see cref="text"/> is not set.</summary>
    public Text? tmpText;

    public string CorrectText = "";

    public bool Check()
    {
        var label = text ?? tmpText
                    ?? throw new NodeDataException($"TextCheck on '{GameObject.Path}': neither text nor tmpText is set");
        return string.Equals(label.Value, CorrectText ?? "", StringComparison.Ordinal);
    }

    public string GetTypeName() => "密码相关/文字检测";
}

/// <summary>Records a tap on its own object in the puzzle's tap record.</summary>
public sealed class AddClickOrderAction : NodeCompleteAction
{
    public ClickOrderCheck? clickOrderCheck;

    public override string GetTypeName() => "点击顺序/添加点击顺序";

    protected override void OnComplete()
    {
        NodeData.Required(clickOrderCheck, this, nameof(clickOrderCheck)).AddClick(GameObject);
        FinishActing = true;
    }
}

/// <summary>Empties the puzzle's tap record.</summary>
public sealed class ClearClickOrderAction : NodeCompleteAction
{
    public ClickOrderCheck? clickOrderCheck;

    public override string GetTypeName() => "点击顺序/清除点击顺序";

    protected override void OnComplete()
    {
        NodeData.Required(clickOrderCheck, this, nameof(clickOrderCheck)).Clear();
        FinishActing = true;
    }
}

/// <summary>Empties every listed text, then every listed rich-text label.</summary>
public sealed class ClearTextAction : NodeCompleteAction
{
    public List<Text> text = new();
    public List<Text> tmpText = new();

    public override string GetTypeName() => "密码相关/清空文字";

    protected override void OnComplete()
    {
        foreach (var t in text)
            if (t.IsAlive()) t.Value = "";
        foreach (var t in tmpText)
            if (t.IsAlive()) t.Value = "";
        FinishActing = true;
    }
}
