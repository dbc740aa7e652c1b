using TwistEndings.Runtime.Input;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace TwistEndings.Runtime.Desktop.Input;

/// <summary>MonoGame's key codes onto the game's <see cref="Key"/>s (number-pad digits and Enter count as the main ones).</summary>
public static class KeyMap
{
    private static readonly (XKeys From, Key To)[] Pairs = Build();

    /// <summary>Every mapped pair; a game key may have several keyboard keys.</summary>
    public static IReadOnlyList<(XKeys From, Key To)> All => Pairs;

    public static Key ToKey(XKeys key)
    {
        foreach (var (from, to) in Pairs)
            if (from == key) return to;
        return Key.None;
    }

    private static (XKeys, Key)[] Build()
    {
        var list = new List<(XKeys, Key)>
        {
            (XKeys.Escape, Key.Escape), (XKeys.Enter, Key.Enter), (XKeys.Back, Key.Backspace), (XKeys.Delete, Key.Delete),
            (XKeys.Left, Key.Left), (XKeys.Right, Key.Right), (XKeys.Up, Key.Up), (XKeys.Down, Key.Down),
            (XKeys.Space, Key.Space), (XKeys.Tab, Key.Tab), (XKeys.Home, Key.Home), (XKeys.End, Key.End),
            (XKeys.LeftShift, Key.Shift), (XKeys.RightShift, Key.Shift),
            (XKeys.LeftControl, Key.Control), (XKeys.RightControl, Key.Control),
        };
        // the Mac's Command key does what Control does elsewhere
        if (OperatingSystem.IsMacOS()) list.AddRange(new[] { (XKeys.LeftWindows, Key.Control), (XKeys.RightWindows, Key.Control) });
        for (var i = 0; i < 12; i++) list.Add((XKeys.F1 + i, Key.F1 + i));
        for (var i = 0; i < 26; i++) list.Add((XKeys.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
        {
            list.Add((XKeys.D0 + i, Key.D0 + i));
            list.Add((XKeys.NumPad0 + i, Key.D0 + i));
        }
        return list.ToArray();
    }
}
