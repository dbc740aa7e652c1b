/*
 * Turns a "rect" JSON object into nullable values, and later writes the ones that are set to a
 * RectTransform. Read goes through the members once and reports each bad one through the
 * SceneFileReader, leaving its field null so that the remaining keys are still checked. Apply
 * takes null to mean "leave the target as it is", which is what lets one entry serve both for a
 * new object and for an override.
 */
using System.Numerics;
using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// The "rect" of an object: only the keys written are applied, over the defaults (or over the template's
/// values, in an override). "size" is the size delta (the whole size for point anchors).
/// </summary>
internal sealed class RectEntry
{
    /// <summary>
    /// Feeds the spelling hint for unknown keys. The switch in Read decides what is accepted, so a
    /// new key has to be added in both places.
    /// </summary>
    public static readonly string[] Keys = { "pos", "size", "pivot", "anchor", "anchorMin", "anchorMax", "rotation", "rotationY", "scale" };

    public Vector2? Pos;
    /// <summary>
    /// Set only by a "pos" of three numbers, so that [x, y] leaves the depth of the target alone.
    /// </summary>
    public float? Z;
    public Vector2? Size;
    public Vector2? Pivot;
    public Vector2? AnchorMin;
    public Vector2? AnchorMax;
    public float? Rotation;
    public float? RotationY;
    public Vector2? Scale;

    /// <summary>
    /// Tests for null, not for zero: a written "rotation": 0 is applied and resets an inherited
    /// rotation, while a missing key changes nothing.
    /// </summary>
    public void Apply(RectTransform t)
    {
        if (AnchorMin is { } amin) t.AnchorMin = amin;
        if (AnchorMax is { } amax) t.AnchorMax = amax;
        if (Pivot is { } pivot) t.Pivot = pivot;
        if (Size is { } size) t.SizeDelta = size;
        if (Pos is { } pos) t.AnchoredPosition = pos;
        if (Z is { } z) t.Z = z;
        if (Rotation is { } r) t.Rotation = r;
        if (RotationY is { } ry) t.RotationY = ry;
        if (Scale is { } s) t.Scale = s;
    }

    /// <summary>
    /// Null only when the node is not an object. With bad keys inside, the entry still comes back
    /// holding the good ones, so the reader's error list tells whether the rect was valid.
    /// </summary>
    public static RectEntry? Read(DataNode node, SceneFileReader r)
    {
        if (node is not DataObject o)
        {
            r.Error(node, $"rect: expects an object {{\"pos\": [x, y], \"size\": [w, h], ...}}, not {node.Describe()}");
            return null;
        }
        var entry = new RectEntry();
        foreach (var (key, v) in o.Members)
        {
            switch (key)
            {
                case "pos":
                    // Accepts two or three numbers: [10, 20, 5] gives Pos (10, 20) and Z 5, while
                    // [10, 20] leaves Z null.
                    if (Scalars.TryNumbers(v, 2, 3, out var p))
                    {
                        entry.Pos = new Vector2(p[0], p[1]);
                        if (p.Length == 3) entry.Z = p[2];
                    }
                    else r.Error(v, "rect.pos: " + Scalars.NumbersError("[x, y] or [x, y, z]", v));
                    break;
                case "size": entry.Size = Vec2(v, "rect.size", r); break;
                case "pivot": entry.Pivot = Vec2(v, "rect.pivot", r); break;
                case "anchor":
                    // Checked only under "anchor", so the conflict is reported here once, even
                    // when both of the other keys are present.
                    if (o["anchorMin"] != null || o["anchorMax"] != null)
                        r.Error(v, "rect: give either \"anchor\" or \"anchorMin\"/\"anchorMax\", not both");
                    // One point for both corners makes a point anchor. If the value is bad, Vec2
                    // returns null and neither corner is set.
                    entry.AnchorMin = entry.AnchorMax = Vec2(v, "rect.anchor", r);
                    break;
                case "anchorMin": entry.AnchorMin = Vec2(v, "rect.anchorMin", r); break;
                case "anchorMax": entry.AnchorMax = Vec2(v, "rect.anchorMax", r); break;
                case "rotation":
                    if (Scalars.TryRead(v, typeof(float), ValueKind.Float, out var rot, out var err)) entry.Rotation = (float)rot!;
                    else r.Error(v, $"rect.rotation: {err}");
                    break;
                case "rotationY":
                    if (Scalars.TryRead(v, typeof(float), ValueKind.Float, out var rotY, out var errY)) entry.RotationY = (float)rotY!;
                    else r.Error(v, $"rect.rotationY: {errY}");
                    break;
                case "scale":
                    // A single number scales both axes: 2 gives (2, 2). This attempt drops its
                    // error text, so a number that cannot be read as a float is read again in the
                    // third branch to get the message.
                    if (v is DataValue { Kind: DataNodeKind.Number } && Scalars.TryRead(v, typeof(float), ValueKind.Float, out var uniform, out _))
                        entry.Scale = new Vector2((float)uniform!);
                    else if (Scalars.TryNumbers(v, 2, 2, out var sc)) entry.Scale = new Vector2(sc[0], sc[1]);
                    else if (v is DataValue { Kind: DataNodeKind.Number } && !Scalars.TryRead(v, typeof(float), ValueKind.Float, out _, out var tooLarge))
                        r.Error(v, "rect.scale: " + tooLarge);
                    else r.Error(v, "rect.scale: " + Scalars.NumbersError("[x, y] or one number", v));
                    break;
                default:
                    r.Error(v, $"rect: unknown key '{key}'{DidYouMean.Hint(key, Keys)}");
                    break;
            }
        }
        return entry;
    }

    /// <summary>
    /// Takes exactly two numbers. Null comes back after the error is reported, and callers store it
    /// as "not written".
    /// </summary>
    private static Vector2? Vec2(DataNode v, string label, SceneFileReader r)
    {
        if (Scalars.TryNumbers(v, 2, 2, out var n)) return new Vector2(n[0], n[1]);
        r.Error(v, $"{label}: " + Scalars.NumbersError("[x, y]", v));
        return null;
    }
}
