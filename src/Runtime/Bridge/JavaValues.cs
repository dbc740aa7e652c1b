namespace TwistEndings.Runtime.Bridge;

/// <summary>
/// Values crossing the bridge. Java objects travel as their desktop stand-ins and come back as
/// <see cref="JavaObject"/> handles; numbers convert between Java's integer and floating-point types when
/// no value is lost; anything else must already be of the type asked for.
/// </summary>
internal static class JavaValues
{
    /// <summary>
    /// Clones only on meeting the first handle, so the caller's array is never changed; without
    /// handles the result is that same array, not a copy.
    /// </summary>
    public static object?[] Unwrap(object?[] args)
    {
        object?[]? copy = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is not JavaObject jo) continue;
            copy ??= (object?[])args.Clone();
            copy[i] = jo.Target;
        }
        return copy ?? args;
    }

    public static object? Unwrap(object? value) => value is JavaObject jo ? jo.Target : value;

    public static T Convert<T>(JavaBridge bridge, object? value, string context)
    {
        var target = typeof(T);
        if (target == typeof(JavaObject))
        {
            return value switch
            {
                null => default!,
                JavaObject jo => (T)(object)jo,
                JavaStandIn s => (T)(object)bridge.Wrap(s),
                _ => throw new JavaException($"{context} gave a {value.GetType().Name}, not a Java object"),
            };
        }
        if (value == null)
        {
            if (!target.IsValueType || Nullable.GetUnderlyingType(target) != null) return default!;
            throw new JavaException($"{context} gave nothing (null), not a {target.Name}");
        }
        if (TryConvertArgument(value, target, out var converted)) return (T)converted!;
        throw new JavaException($"{context} gave a {value.GetType().Name} ({value}), not a {target.Name}");
    }

    /// <summary>Converts a value to a parameter or result type; false when Java would not accept it.</summary>
    public static bool TryConvertArgument(object? value, Type type, out object? converted)
    {
        converted = null;
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        // The two types differ only for Nullable, so null passes for string or int? but fails for
        // int.
        if (value == null) return !type.IsValueType || underlying != type;
        if (type.IsInstanceOfType(value))
        {
            converted = value;
            return true;
        }
        // Tested after the direct match, so a parameter of type object receives the handle itself,
        // not its target.
        if (value is JavaObject jo && type.IsInstanceOfType(jo.Target))
        {
            converted = jo.Target;
            return true;
        }
        // ChangeType checks the range: long 200 fits a byte, while 300 overflows and gives false.
        if (IsIntegral(value) && IsIntegralType(underlying))
        {
            try
            {
                converted = System.Convert.ChangeType(value, underlying, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            catch (OverflowException) { return false; }
        }
        // One way only: int 3 becomes 3.0, but double 2.0 asked for as int ends at false.
        if ((IsIntegral(value) || value is float or double) && (underlying == typeof(float) || underlying == typeof(double)))
        {
            var d = System.Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
            // Without the object cast both branches would become double, and Convert's unboxing to
            // float would throw.
            converted = underlying == typeof(float) ? (object)(float)d : d;
            return true;
        }
        return false;
    }

    /// <summary>
    /// ulong, char and bool are absent, so they pass only by direct match.
    /// </summary>
    private static bool IsIntegral(object v) => v is int or long or short or byte or sbyte or ushort or uint;

    private static bool IsIntegralType(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(ushort) || t == typeof(uint);
}
