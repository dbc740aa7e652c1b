/*
 * Draws one focused input field and looks for its caret and composition underline in the pixels.
 * Field builds the scene, and a test then sets text and caret, steps the scene and renders it, in
 * that order. Positions come from the field's own LocalXOf and are moved into screen units, so the
 * probes follow the font's real widths. The caller of Field owns the scene and disposes it.
 */
using System.Numerics;
using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.UI;
using XColor = Microsoft.Xna.Framework.Color;

namespace TwistEndings.Desktop.Tests;

/// <summary>The focused input field's caret and the input method's underlined composition, as drawn.</summary>
[Collection(DesktopCollection.Name)]
public class InputFieldDrawingTests
{
    private readonly DesktopFixture _f;

    public InputFieldDrawingTests(DesktopFixture fixture) => _f = fixture;

    // the field's text: 40 units, left-aligned in a 400 x 80 rect centred on the canvas (screen = canvas + (320, 568))
    private const float Left = 320 - 200;
    private const float Middle = 568;

    private (UiScene Scene, InputField Field) Field()
    {
        var s = new UiScene(_f);
        // The measurer uses the renderer's own fonts, so that LocalXOf agrees with where the
        // glyphs are drawn.
        s.World.SetService<ITextWidthMeasurer>(new FontWidthMeasurer(_f.Renderer.Fonts));
        s.Backdrop(Color.White);
        var label = s.Label("Field", "", Vector2.Zero, new Vector2(400, 80), fontSize: 40);
        label.Color = Color.Black;
        // Left alignment without wrapping keeps the text on one line from the rect's left edge,
        // which the probes below count on.
        label.Alignment = TextAlignment.MiddleLeft;
        label.Wrap = false;
        var field = label.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        s.Step();
        return (s, field);
    }

    private static bool Dark(XColor c) => c.R < 100 && c.G < 100 && c.B < 100;

    [Fact]
    public void The_caret_stands_after_the_text_and_blinks()
    {
        var (s, field) = Field();
        using var _ = s;
        field.Text = "AB ";
        field.Focus();
        field.MoveCaret(3);
        s.Step();
        // LocalXOf counts from the middle of the 400-wide rect, so adding half the width to Left
        // gives the screen position: 120 + 200 = 320 is the centre.
        var caretX = Left + field.LocalXOf(3) + 200;
        Assert.True(caretX > Left + 40, $"the caret sits after the text, at {caretX}");

        var shown = _f.Render(s.World);
        Assert.True(Dark(shown.AtScreen(caretX, Middle)), $"a caret at x = {caretX}: {shown.AtScreen(caretX, Middle)}");
        // Dark at the middle and 18 above it but not 8 to the side: a tall, thin bar and not a
        // letter or a filled box.
        Assert.True(Dark(shown.AtScreen(caretX, Middle + 18)));
        Assert.False(Dark(shown.AtScreen(caretX + 8, Middle)));
        Assert.True(shown.CountNot(XColor.White, Left, Middle - 30, 30, 60) > 40); // the text itself

        s.Step(36); // 0.6 s: the hidden half of the blink
        var hidden = _f.Render(s.World);
        Assert.False(Dark(hidden.AtScreen(caretX, Middle)));
        // The trailing space in the text keeps this narrow strip free of letters, so with the
        // caret hidden it must be wholly white.
        Assert.Equal(0, hidden.CountNot(XColor.White, caretX - 3, Middle - 20, 6, 40));
    }

    [Fact]
    public void A_composition_is_drawn_at_the_caret_with_an_underline_only_under_it()
    {
        var (s, field) = Field();
        using var _ = s;
        field.Text = "王";
        field.Focus();
        field.MoveCaret(1);
        s.App.Input.SetComposition("ni", 2);
        s.Step();
        // The label shows the committed text and the composition together, so index 1 is where the
        // composition starts and index 3 where it ends.
        Assert.Equal("王ni", field.TextComponent!.Value);

        var frame = _f.Render(s.World);
        var start = Left + 200 + field.LocalXOf(1);
        var end = Left + 200 + field.LocalXOf(3);
        // With the middle at 568 this gives 546.6.
        var underlineY = Middle - 24 + 2 + 0.6f; // the line's bottom, a little up, half the line's thickness
        Assert.True(end - start > 20, "the composition has width");
        Assert.True(Dark(frame.AtScreen((start + end) / 2, underlineY)), "underlined under the composition");
        // Half a font size into the first character, so the probe is under the committed text and
        // well clear of the composition.
        Assert.False(Dark(frame.AtScreen(Left + 200 + field.LocalXOf(0) + 20, underlineY)), "not under the committed text");
        Assert.False(Dark(frame.AtScreen((start + end) / 2, underlineY + 5)), "a line, not a box");
        Assert.True(frame.CountNot(XColor.White, start, Middle - 15, end - start, 30) > 30); // "ni" drawn

        // A commit is played as two steps: the composition is cleared, then the final text
        // arrives. Both happen before the next step, so the field handles them together.
        s.App.Input.SetComposition("", 0);
        s.App.Input.AddText("你");
        s.Step();
        Assert.Equal("王你", field.Text);
        var committed = _f.Render(s.World);
        // The probe reuses the old start and end, since the underline would still be there if the
        // composition had not been cleared.
        Assert.False(Dark(committed.AtScreen((start + end) / 2, underlineY)), "no underline once committed");
    }
}
