/*
 * Converts single nodes to constants that ValueCompiler wraps in plans, and parses dictionary keys
 * the same way. TryRead picks a reader by kind; on failure it returns false with an error that
 * lacks the member's label, which the caller adds. Numbers are parsed from their source text with
 * the invariant culture, so a machine's locale does not change what a file means.
 */
using System.Globalization;
using System.Numerics;
using TwistEndings.Runtime.SceneData.Json;

namespace TwistEndings.Runtime.SceneData;

/// <summary>Reads the plain values of scene data: numbers, booleans, strings, enums, colours and vectors.</summary>
internal static class Scalars
{
    /// <summary>Reads a constant of kind <paramref name="kind"/>; on failure <paramref name="error"/> says what was expected.</summary>
    public static bool TryRead(DataNode node, Type type, ValueKind kind, out object? value, out string error)
    {
        value = null;
        error = "";
        switch (kind)
        {
            case ValueKind.String:
                if (node is DataValue { Kind: DataNodeKind.String } s) { value = s.Text; return true; }
                return Fail(out error, "a string", node);
            case ValueKind.Bool:
                if (node is DataValue { Kind: DataNodeKind.Bool } b) { value = b.AsBool; return true; }
                return Fail(out error, "true or false", node);
            case ValueKind.Integer:
                return TryInteger(node, type, out value, out error);
            case ValueKind.Float:
                return TryFloat(node, type, out value, out error);
            case ValueKind.Enum:
                return TryEnum(node, type, out value, out error);
            case ValueKind.Color:
                // The "#" is tested here, so hex digits without it are refused whatever
                // TryParseHex accepts.
                if (node is DataValue { Kind: DataNodeKind.String } c && c.Text.StartsWith('#') && Color.TryParseHex(c.Text, out var color))
                {
                    value = color;
                    return true;
                }
                return Fail(out error, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", node);
            case ValueKind.Vector2:
                if (TryNumbers(node, 2, 2, out var v2)) { value = new Vector2(v2[0], v2[1]); return true; }
                return FailNumbers(out error, "[x, y]", node);
            case ValueKind.Vector3:
                // With two numbers z is 0: [3, 4] gives (3, 4, 0).
                if (TryNumbers(node, 2, 3, out var v3)) { value = new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0); return true; }
                return FailNumbers(out error, "[x, y] or [x, y, z]", node);
            case ValueKind.Rect:
                if (TryNumbers(node, 4, 4, out var r)) { value = new Rect(r[0], r[1], r[2], r[3]); return true; }
                return FailNumbers(out error, "[x, y, width, height]", node);
            default:
                error = $"{TypeKinds.NameOf(type)} is not a plain value";
                return false;
        }
    }

    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> numbers that each fit in a float (1e39 does not).</summary>
    public static bool TryNumbers(DataNode node, int min, int max, out float[] values)
    {
        values = Array.Empty<float>();
        if (node is not DataArray a || a.Count < min || a.Count > max) return false;
        // A refusal inside the loop leaves this array partly filled, so callers use it only on
        // true.
        values = new float[a.Count];
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] is not DataValue { Kind: DataNodeKind.Number } n
                || !double.TryParse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                || !float.IsFinite((float)d)) return false;
            values[i] = (float)d;
        }
        return true;
    }

    /// <summary>Why <see cref="TryNumbers"/> refused a value: a number too large for a float, or else not the shape expected.</summary>
    public static string NumbersError(string expected, DataNode got)
    {
        // Looks for an oversized number first, because the shape may be right: for [1e39, 0] the
        // useful message is that 1e39 does not fit, not that [x, y] was expected.
        if (got is DataArray a)
            foreach (var item in a.Items)
                if (item is DataValue { Kind: DataNodeKind.Number } n
                    && double.TryParse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !float.IsFinite((float)d))
                    return $"{n.Text} does not fit in float";
        return $"expects {expected}, not {got.Describe()}";
    }

    private static bool FailNumbers(out string error, string expected, DataNode got)
    {
        error = NumbersError(expected, got);
        return false;
    }

    /// <summary>
    /// Accepts other spellings of a whole number: 3.0 and 3e2 pass as 3 and 300, while 2.5 fails
    /// because truncating it gives 2. Decimal keeps large long and ulong values exact, where double
    /// would start to round above 2^53.
    /// </summary>
    private static bool TryInteger(DataNode node, Type type, out object? value, out string error)
    {
        value = null;
        if (node is not DataValue { Kind: DataNodeKind.Number } n
            || !decimal.TryParse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            || decimal.Truncate(d) != d)
            return Fail(out error, "a whole number", node);
        try
        {
            // ChangeType throws when the number is outside the target's range, such as 300 for a
            // byte; the catch turns that into an error.
            value = Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
            error = "";
            return true;
        }
        catch (OverflowException)
        {
            error = $"{n.Text} does not fit in {TypeKinds.NameOf(type)}";
            return false;
        }
    }

    private static bool TryFloat(DataNode node, Type type, out object? value, out string error)
    {
        value = null;
        if (node is not DataValue { Kind: DataNodeKind.Number } n)
            return Fail(out error, "a number", node);
        error = "";
        // Decimal is parsed straight from the text, so digits that a double would lose are kept.
        if (type == typeof(decimal))
        {
            if (decimal.TryParse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m)) { value = m; return true; }
            error = $"{n.Text} does not fit in decimal";
            return false;
        }
        // The parse gives infinity, not an exception, for text such as 1e999; the range checks
        // below rely on that.
        var d = double.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (type == typeof(float))
        {
            // Narrowing turns a double beyond float's range into infinity: 1e39 is a valid double,
            // yet refused for a float.
            if (float.IsInfinity((float)d)) { error = $"{n.Text} does not fit in float"; return false; }
            value = (float)d;
        }
        else if (!double.IsFinite(d))
        {
            error = $"{n.Text} does not fit in double";
            return false;
        }
        else value = d;
        return true;
    }

    /// <summary>
    /// Reads an enum from names or from a whole number. A flags type may list several names, so "A,
    /// B" or "A|B" with A = 1 and B = 4 gives 5; for other enums the whole text must be one name.
    /// </summary>
    private static bool TryEnum(DataNode node, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        var names = Enum.GetNames(type);
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (node is DataValue { Kind: DataNodeKind.String } s)
        {
            var parts = flags ? s.Text.Split(new[] { ',', '|' }, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : new[] { s.Text };
            ulong bits = 0;
            foreach (var part in parts)
            {
                // An exact, case-sensitive check before Enum.Parse, which by itself would also
                // take digits such as "3" as a value.
                if (!names.Contains(part))
                {
                    error = $"'{part}' is not a {type.Name} (one of {string.Join(", ", names)}){DidYouMean.Hint(part, names)}";
                    return false;
                }
                var one = Enum.Parse(type, part);
                // A ulong enum can hold values that overflow ToInt64, so it has its own path. The
                // others go through long, and unchecked keeps the bit pattern of negatives: -1
                // becomes all ones and turns back into -1 below.
                bits |= Enum.GetUnderlyingType(type) == typeof(ulong)
                    ? Convert.ToUInt64(one, CultureInfo.InvariantCulture)
                    : unchecked((ulong)Convert.ToInt64(one, CultureInfo.InvariantCulture));
            }
            value = Enum.GetUnderlyingType(type) == typeof(ulong) ? Enum.ToObject(type, bits) : Enum.ToObject(type, unchecked((long)bits));
            return true;
        }
        if (node is DataValue { Kind: DataNodeKind.Number } n && long.TryParse(n.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            var e = Enum.ToObject(type, number);
            // A flags combination such as 5 may have no member of its own, and IsDefined would
            // refuse it, so flags types skip the test.
            if (!flags && !Enum.IsDefined(type, e))
            {
                error = $"{number} is not a value of {type.Name}";
                return false;
            }
            value = e;
            return true;
        }
        return Fail(out error, $"a {type.Name} name ({string.Join(", ", names)}) or number", node);
    }

    private static bool Fail(out string error, string expected, DataNode got)
    {
        error = $"expects {expected}, not {got.Describe()}";
        return false;
    }
}
