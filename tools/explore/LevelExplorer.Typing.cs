using System.Text;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;
using Keys = TwistEndings.Runtime.Input.Key;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// The typing move: into the level's input field that has the focus (a tap on what the level offers for
/// typing gives it), each word that the level's text checks on the field's label accept, and one word none
/// accepts, typed as a player types it (Ctrl+A over the old text, then the word), then a tap on what the
/// level reads the word with: each tap whose node, or a node it runs, checks that label (a door's Enter
/// button, a listener) and that nothing covers. The words and the taps are read from the scene's own nodes, so a level typed on
/// the keyboard is in reach without guessing, and the one wrong word stands for every other. The focus is
/// part of the state, because the tap that gives it changes nothing else a player sees.
/// </summary>
public sealed partial class LevelExplorer
{
    /// <summary>The word no check accepts, typed for every other word a player might try.</summary>
    public const string WrongWord = "xyzzy";

    private IEnumerable<Move> TypingMoves(GameObject root)
    {
        foreach (var field in root.GetComponentsInChildren<InputField>())
        {
            if (!field.IsFocused || !field.IsActiveAndEnabled || field.TextComponent == null) continue;
            var rel = Relative(root, field.GameObject);
            var allReaders = Tappable(root)
                .Where(t => t.Handler.GetComponent<NodeController>() is { } node && Reads(node, field.TextComponent, new HashSet<NodeController>()))
                .ToList();
            // while a close-up lies over every reader, a typed word waits in the field like any other text
            var readers = allReaders.Where(t => TakesTheTap(t.Handler, t.Press))
                .Select(t => (Handler: Relative(root, t.Handler), Press: Relative(root, t.Press)))
                .ToList();
            if (allReaders.Count > 0 && readers.Count == 0) continue;
            foreach (var word in WordsFor(root, field))
            {
                if (readers.Count == 0) yield return new Move($"type '{word}' into {rel}", e => e.TypeInto(rel, word, null));
                foreach (var (handler, press) in readers)
                    yield return new Move($"type '{word}' into {rel}, tap {handler}", e => e.TypeInto(rel, word, press));
            }
        }
    }

    /// <summary>The words the level's text checks on the field's label accept, in scene order, and the wrong word.</summary>
    public static IReadOnlyList<string> WordsFor(GameObject root, InputField field)
    {
        var label = field.TextComponent;
        var words = root.GetComponentsInChildren<TextCheck>(includeInactive: true)
            .Where(c => label != null && ReferenceEquals(c.text ?? c.tmpText, label))
            .Select(c => c.CorrectText ?? "")
            .Distinct(StringComparer.Ordinal)
            .ToList();
        if (!words.Contains(WrongWord)) words.Add(WrongWord);
        return words;
    }

    /// <summary>Whether the node, or a child it runs, checks the label's text.</summary>
    private static bool Reads(NodeController node, Text label, HashSet<NodeController> seen)
    {
        if (!seen.Add(node)) return false;
        if (node.GameObject.GetComponents<TextCheck>().Any(c => ReferenceEquals(c.text ?? c.tmpText, label))) return true;
        return node.CompleteChildNodes.Concat(node.IncompleteChildNodes).Any(child => child != null && Reads(child, label, seen));
    }

    /// <summary>Whether a tap at the press graphic's centre reaches the handler now (no close-up lies over it).</summary>
    private bool TakesTheTap(GameObject handler, GameObject press)
    {
        for (var hit = _host.App.Pointer.RaycastNow(_host.World, _host.ScreenCenterOf(press)); hit != null; hit = hit.Parent)
            if (ReferenceEquals(hit, handler)) return true;
        return false;
    }

    private void TypeInto(string field, string word, string? thenTap)
    {
        if (!At(field).GetComponent<InputField>()!.IsFocused) throw new InvalidOperationException($"'{field}' has not the focus to type into");
        var input = _host.App.Input;
        input.SetKey(Keys.Control, true);
        _host.PressKey(Keys.A);
        input.SetKey(Keys.Control, false);
        _host.TypeText(word);
        if (thenTap != null) _host.Tap(At(thenTap));
        Answer();
    }

    /// <summary>Which field of the level has the keyboard, as part of a state.</summary>
    private static void AppendFocus(GameObject? root, StringBuilder key)
    {
        var field = InputField.Focused;
        if (root == null || field == null || !field.IsAlive() || !field.GameObject.Path.StartsWith(root.Path + "/", StringComparison.Ordinal)) return;
        key.Append("|focus:").Append(Relative(root, field.GameObject));
    }
}
