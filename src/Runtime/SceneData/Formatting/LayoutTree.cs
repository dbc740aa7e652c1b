namespace TwistEndings.Runtime.SceneData.Formatting;

/// <summary>
/// A content file as the formatter sees it: values with the comments written around them. Scalars keep
/// their text exactly as written (escapes, number spelling), so a reformat never changes a value.
/// </summary>
internal abstract class LayoutNode
{
    /// <summary>Comments on their own lines before the value (or its key), in order, text as written.</summary>
    public List<string> Leading { get; } = new();

    /// <summary>A comment after the value on the same line, or null.</summary>
    public string? Trailing { get; set; }

    public bool HasComments => Leading.Count > 0 || Trailing != null;
}

internal sealed class LayoutScalar : LayoutNode
{
    public LayoutScalar(string raw) => Raw = raw;

    /// <summary>The token as written: <c>"text"</c> with its quotes, <c>1.50</c>, <c>true</c>, <c>null</c>.</summary>
    public string Raw { get; }

    public bool IsString => Raw.Length > 0 && Raw[0] == '"';
}

internal sealed class LayoutMember
{
    public LayoutMember(string rawKey, string key, LayoutNode value)
    {
        RawKey = rawKey;
        Key = key;
        Value = value;
    }

    public string RawKey { get; }
    public string Key { get; }
    public LayoutNode Value { get; }
}

internal abstract class LayoutContainer : LayoutNode
{
    /// <summary>Comments before the closing bracket, after the last entry.</summary>
    public List<string> Dangling { get; } = new();

    public abstract bool IsEmpty { get; }
}

internal sealed class LayoutObject : LayoutContainer
{
    public List<LayoutMember> Members { get; } = new();
    public override bool IsEmpty => Members.Count == 0;

    public LayoutNode? this[string key] => Members.FirstOrDefault(m => m.Key == key)?.Value;
}

internal sealed class LayoutArray : LayoutContainer
{
    public List<LayoutNode> Items { get; } = new();
    public override bool IsEmpty => Items.Count == 0;
}

/// <summary>The whole file: the root value and the comments before and after it.</summary>
internal sealed class LayoutDocument
{
    public LayoutDocument(LayoutNode root, List<string> after)
    {
        Root = root;
        After = after;
    }

    public LayoutNode Root { get; }
    public List<string> After { get; }
}
