using System.Numerics;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Runtime.Tests;

/// <summary>
/// Editing in a focused input field as the player does it: the caret, Shift selections, Backspace and
/// Delete, the clipboard keys, the length limit, whole characters, the mouse, and the input method's
/// composition. Headless widths: half an em per Latin character (10 units at size 20).
/// </summary>
public sealed class InputFieldEditingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InputField _field;
    private readonly Text _label;
    private readonly MemoryClipboard _clipboard = new();

    public InputFieldEditingTests()
    {
        var canvas = UiFixture.Canvas(_host.World);
        var box = UiFixture.Box(canvas.GameObject, "Name", 0, 0, 300, 60);
        var labelObject = new GameObject(_host.World, "Text", box.GameObject);
        labelObject.Transform.SizeDelta = new Vector2(300, 60);
        _label = labelObject.AddComponent<Text>();
        _label.FontSize = 20;
        _label.Alignment = TextAlignment.MiddleLeft;
        _field = box.GameObject.AddComponent<InputField>();
        _field.TextComponent = _label;
        _host.World.SetService<IClipboard>(_clipboard);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private InputState Input => _host.App.Input;

    private void Run(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("type:", StringComparison.Ordinal))
            {
                _host.TypeText(step[5..]);
                continue;
            }
            var shift = step.StartsWith("S-", StringComparison.Ordinal);
            var control = step.StartsWith("C-", StringComparison.Ordinal);
            var name = shift || control ? step[2..] : step;
            var key = name switch
            {
                "L" => Key.Left, "R" => Key.Right, "BS" => Key.Backspace, "Del" => Key.Delete,
                _ => Enum.Parse<Key>(name),
            };
            Input.SetKey(Key.Shift, shift);
            Input.SetKey(Key.Control, control);
            _host.PressKey(key);
            Input.SetKey(Key.Shift, false);
            Input.SetKey(Key.Control, false);
        }
    }

    public static TheoryData<string, int, string, string, int> Scripts => new()
    {
        // start text, limit, keys, text after, caret after
        { "abc", 0, "L L type:X", "aXbc", 2 },
        { "abc", 0, "Home Del", "bc", 0 },
        { "abc", 0, "Del", "abc", 3 },
        { "abc", 0, "Home BS", "abc", 0 },
        { "abc", 0, "S-L S-L BS", "a", 1 },
        { "abcd", 0, "Home S-R S-R type:Z", "Zcd", 1 },
        { "abc", 0, "S-L L", "abc", 2 }, // an arrow without Shift ends the selection at its side
        { "abc", 0, "S-Home R", "abc", 3 },
        { "abc", 0, "C-A C-X C-V C-V", "abcabc", 6 },
        { "abc", 0, "Home S-End C-C End C-V", "abcabc", 6 },
        { "abc", 5, "type:defgh", "abcde", 5 },
        { "abcde", 5, "Home type:X", "abcde", 0 }, // full: nothing goes in
        { "abcde", 5, "S-L type:XY", "abcdX", 5 }, // the selection makes room for one
        { "a😀b", 0, "End L BS", "ab", 1 }, // a pair is one character
        { "a😀b", 0, "Home R S-R type:Z", "aZb", 2 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Keys_edit_the_text_at_the_caret(string start, int limit, string keys, string after, int caret)
    {
        _field.CharacterLimit = limit;
        _field.Text = start;
        _field.Focus();
        _field.MoveCaret(start.Length);
        _clipboard.SetText("");
        Run(keys);
        Assert.Equal(after, _field.Text);
        Assert.Equal(after, _label.Value);
        Assert.Equal(caret, _field.CaretPosition);
    }

    [Fact]
    public void Pasting_takes_the_clipboard_on_one_line()
    {
        _field.Text = "ab";
        _field.Focus();
        _field.MoveCaret(2);
        _clipboard.SetText("x\r\ny");
        Run("C-V");
        Assert.Equal("abx y", _field.Text);
        _field.SelectAll();
        Run("C-C");
        Assert.Equal("abx y", _clipboard.GetText());
    }

    [Fact]
    public void A_press_puts_the_caret_under_the_pointer_and_a_drag_selects()
    {
        _field.Text = "abcdef";
        // the text starts at the field's left edge (x = -150 in the canvas); each letter is 10 wide
        var left = _host.ScreenCenterOf(_field.GameObject) - new Vector2(150, 0);
        _host.TapAt(left + new Vector2(21, 0));
        Assert.True(_field.IsFocused);
        Assert.Equal(2, _field.CaretPosition);
        Assert.False(_field.HasSelection);

        _host.DragAt(left + new Vector2(11, 0), left + new Vector2(49, 0));
        Assert.Equal("bcde", _field.SelectedText); // from the boundary nearest the press to the one nearest the release
        Assert.Equal(5, _field.CaretPosition); // the caret is where the drag ended

        Input.SetKey(Key.Shift, true);
        _host.TapAt(left + new Vector2(300, 0)); // Shift+press extends from the anchor
        Input.SetKey(Key.Shift, false);
        Assert.Equal("bcdef", _field.SelectedText);
    }

    [Fact]
    public void A_composition_shows_at_the_caret_underlined_and_only_the_committed_text_is_kept()
    {
        _field.Text = "王明";
        _field.Focus();
        _field.MoveCaret(1);
        Input.SetComposition("xiao", 4);
        _host.Step();
        Assert.Equal("王明", _field.Text);
        Assert.Equal("王xiao明", _label.Value);
        Assert.Equal((1, 5), _field.CompositionRange);
        Assert.Equal(5, _field.CaretIndex);
        _host.PressKey(Key.Backspace); // the input method's own key while it composes
        Assert.Equal("王明", _field.Text);

        Input.SetComposition("", 0);
        Input.AddText("小");
        _host.Step();
        Assert.Equal("王小明", _field.Text);
        Assert.Equal("王小明", _label.Value);
        Assert.Equal(2, _field.CaretPosition);
        Assert.Equal((2, 2), _field.CompositionRange);
    }

    [Fact]
    public void The_host_types_through_the_input_method_composing_key_by_key_then_committing()
    {
        _field.Focus();
        var shown = new List<string>();
        _field.OnValueChanged.AddListener(v => shown.Add("value:" + v));
        _host.World.Timers.Every(0, _host.FixedStep, () => { if (_field.CompositionText.Length > 0) shown.Add(_label.Value); });
        _host.TypeComposed("xiangjiao", "香蕉");
        Assert.Equal("香蕉", _field.Text);
        Assert.Equal("香蕉", _label.Value);
        Assert.Equal("", _field.CompositionText);
        Assert.Contains("x", shown);
        Assert.Contains("xiangjiao", shown); // the whole composition was on screen before the commit
        Assert.Equal(new[] { "value:香蕉" }, shown.Where(s => s.StartsWith("value:"))); // only the commit is typed
    }

    [Fact]
    public void The_caret_blinks_on_the_frame_clock_and_shows_again_at_once_after_a_move()
    {
        _field.Text = "ab";
        _field.Focus();
        _field.MoveCaret(2);
        Assert.True(_field.CaretVisible);
        _host.AdvanceSeconds(0.6);
        Assert.False(_field.CaretVisible);
        _host.PressKey(Key.Left);
        Assert.True(_field.CaretVisible);
        _field.Blur();
        Assert.False(_field.CaretVisible);
    }

    [Fact]
    public async Task The_focused_field_belongs_to_its_world_and_goes_with_it()
    {
        _field.Focus();
        var typedElsewhere = await Task.Run(() =>
        {
            using var other = new HeadlessHost(); // a second game beside this one takes no keys meant for it
            other.Step();
            other.TypeText("x");
            return InputField.Focused;
        });

        Assert.Null(typedElsewhere);
        Assert.Same(_field, InputField.Focused);
        Assert.Equal("", _field.Text);
        _host.Dispose();
        Assert.Null(InputField.Focused);
    }
}
