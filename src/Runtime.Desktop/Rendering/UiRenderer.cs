/*
 * Draws one frame of UI by walking a rebuilt draw list in order and turning each graphic's local
 * rectangle into viewport pixels through its world and canvas matrices. Draw picks the path:
 * trails go to TrailDrawer, images to a sprite quad, a gradient quad or a radial fan, and texts to
 * cached layouts, with editing marks on top for the focused field. These paths share one sprite
 * batch, open for the length of the frame. Gradients and fans cannot go through it, so
 * DrawTriangles closes it, draws directly and reopens it, which keeps the painting order. Text
 * layouts outlive the frame and are swept periodically.
 */
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using TwistEndings.Runtime.UI;
using NVector2 = System.Numerics.Vector2;
using NMatrix = System.Numerics.Matrix3x2;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace TwistEndings.Runtime.Desktop.Rendering;

/// <summary>
/// Draws the runtime's UI model: every graphic of the <see cref="DrawList"/>, in its order and with its
/// fade-group alpha, through each canvas's mapping (overlay, or the scene camera) into the letterboxed
/// viewport. Positions are computed in window pixels, so text is rasterised at the size it appears.
/// Textures are premultiplied and everything is drawn with <see cref="BlendState.AlphaBlend"/>.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly DrawList _drawList = new();
    private readonly TextLayoutEngine _layouts;
    private readonly TrailDrawer _trails;
    /// <summary>
    /// Keyed by object identity, so two labels with equal content still get separate layouts. An
    /// entry stays until its text is destroyed and the periodic sweep runs.
    /// </summary>
    private readonly Dictionary<Text, TextLayout> _textCache = new(ReferenceEqualityComparer.Instance);
    private readonly List<NVector2> _polygon = new();
    private readonly List<Text> _stale = new();
    /// <summary>
    /// Scratch vertices for radial fills, reused between images. DrawRadial replaces the array with
    /// a larger one when a polygon needs more, so its length says nothing about how many entries
    /// are current.
    /// </summary>
    private VertexPositionColorTexture[] _fan = new VertexPositionColorTexture[32];
    private readonly VertexPositionColorTexture[] _quad = new VertexPositionColorTexture[6];
    private BasicEffect? _fanEffect;
    /// <summary>
    /// Tracks whether the batch is between Begin and End, since SpriteBatch throws when either is
    /// called out of turn.
    /// </summary>
    private bool _batchOpen;
    private int _frame;

    public UiRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        Fonts = fonts;
        _batch = new SpriteBatch(device);
        // One white pixel: stretched and multiplied by a tint it gives a solid rectangle, used for
        // images without a sprite and for the editing marks.
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData(new[] { XColor.White });
        _layouts = new TextLayoutEngine(fonts);
        // The trail drawer stamps into this same batch, so it may be called only while the batch
        // is open, and its stamps keep their place among the other graphics.
        _trails = new TrailDrawer(device, _batch);
    }

    public FontLibrary Fonts { get; }

    /// <summary>Labels laid out so far (a label that does not change is laid out once).</summary>
    public int LayoutsBuilt => _layouts.LayoutsBuilt;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>The layout the renderer holds for a label (null before it was first drawn).</summary>
    public TextLayout? LayoutOf(Text text) => _textCache.GetValueOrDefault(text);

    /// <summary>
    /// Clears the whole current target to black, then draws the world's screen into the letterbox rect
    /// (nothing spills into the bars).
    /// </summary>
    public void Draw(GameWorld world, Letterbox box)
    {
        _device.Viewport = new Viewport(0, 0, box.WindowWidth, box.WindowHeight);
        _device.Clear(XColor.Black);
        // From here on, pixel (0,0) is the letterbox's corner, which is what toViewport maps to.
        // This has to precede Begin, because the batch takes its projection from the viewport.
        _device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);

        _drawList.Rebuild(world);
        var items = _drawList.Items;
        var toViewport = box.ScreenToViewportMatrix;
        Canvas? lastCanvas = null;
        var canvasMatrix = NMatrix.Identity;
        var drawn = 0;
        Begin();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var g = item.Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            // Neighbouring items usually share a canvas, so the combined matrix is recomputed only
            // when the canvas changes. The order of the product matters: canvas to screen first,
            // then screen to viewport.
            if (!ReferenceEquals(item.Canvas, lastCanvas))
            {
                lastCanvas = item.Canvas;
                canvasMatrix = item.Canvas.CanvasToScreenMatrix * toViewport;
            }
            var color = g.Color;
            var selectable = g.GameObject.GetComponent<Selectable>();
            if (selectable != null) color *= selectable.CurrentTint;
            // The selectable's tint is already multiplied into color, so this alpha combines the
            // graphic's own alpha, its button tint and its fade groups. The methods below take it
            // as final and must not apply those factors again.
            var alpha = color.A * item.GroupAlpha;
            // One 8-bit alpha step is 1/255, about 0.0039, so anything at or under 0.002 is at
            // most about half a step and is skipped before any layout or texture work.
            if (alpha <= 0.002f) continue;
            if (g is TrailRenderer trail)
            {
                // Trail points are already in canvas space, so the graphic's world matrix is left
                // out here, unlike for images and texts below.
                _trails.Draw(trail, canvasMatrix, Premultiplied(color, alpha));
                drawn++;
                continue;
            }
            var m = g.Transform.WorldMatrix * canvasMatrix;
            if (g is Image image) DrawImage(image, m, color, alpha);
            else if (g is Text text)
            {
                DrawText(text, m, color, alpha);
                // Runs even when DrawText returned early, so an empty focused field still shows
                // its caret. Coming after the text, the marks blend over the glyphs.
                if (InputField.Focused is { } field && ReferenceEquals(field.TextComponent, text)) DrawEditing(field, text, m, color, alpha);
            }
            drawn++;
        }
        End();
        LastDrawCount = drawn;
        // At 60 frames a second this sweeps about every five seconds, which bounds how long
        // destroyed labels are held without scanning the cache each frame.
        if (++_frame % 300 == 0) DropStaleLayouts();
    }

    private void Begin()
    {
        if (_batchOpen) return;
        // Deferred sorting keeps submission order, which the draw list relies on for overlaps, as
        // there is no depth test.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batchOpen = true;
    }

    private void End()
    {
        if (!_batchOpen) return;
        _batch.End();
        _batchOpen = false;
    }

    /// <summary>Straight colour and an alpha to the premultiplied colour the batch expects.</summary>
    private static XColor Premultiplied(Color c, float alpha)
    {
        // Products of colours and tints may leave the 0 to 1 range, so each channel is clamped
        // before scaling. For example, red 1.2 at alpha 0.5 becomes 0.5, never more than the alpha
        // itself.
        var a = Math.Clamp(alpha, 0, 1);
        return new XColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    // ---- images ----

    private void DrawImage(Image image, NMatrix m, Color color, float alpha)
    {
        var sprite = image.Sprite;
        var tex = sprite != null ? Textures.For(_device, sprite) : _white;
        var rect = image.DrawRect;
        var src = new XRect(0, 0, tex.Width, tex.Height);
        var tint = Premultiplied(color, alpha);
        if (image.Type == ImageType.Filled)
        {
            // An empty fill draws nothing. A fill of 1 or more matches none of the cases below,
            // because each requires less than 1, and goes on as a whole image.
            var amount = image.FillAmount;
            if (amount <= 0) return;
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal when amount < 1:
                {
                    // The texture is cut to whole texels but the rectangle to the exact share.
                    // With a 200-texel texture, a 100-unit rectangle and amount 0.3, 60 texels
                    // cover 30 units; from the right, the source starts at texel 140. At least one
                    // texel is kept so the source is never empty.
                    var sw = sprite != null ? Math.Max(1, (int)MathF.Round(tex.Width * amount)) : 1;
                    var w = rect.Width * amount;
                    var fromRight = image.FillOrigin == 1;
                    if (sprite != null) src = new XRect(fromRight ? tex.Width - sw : 0, 0, sw, tex.Height);
                    rect = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                    break;
                }
                case FillMethod.Vertical when amount < 1:
                {
                    var sh = sprite != null ? Math.Max(1, (int)MathF.Round(tex.Height * amount)) : 1;
                    var h = rect.Height * amount;
                    // With 64 rows and amount 0.25, 16 rows are used: rows 0 to 15 when filling
                    // from the top, rows 48 to 63 when filling from the bottom.
                    var fromTop = image.FillOrigin == 1;
                    // texture rows run top-down, the rect bottom-up
                    if (sprite != null) src = new XRect(0, fromTop ? 0 : tex.Height - sh, tex.Width, sh);
                    rect = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                    break;
                }
                case FillMethod.Radial360 when amount < 1:
                    DrawRadial(tex, rect, image, m, tint);
                    return;
            }
        }
        if (image.Gradient != GradientDirection.None)
        {
            DrawGradient(tex, src, rect, image, m, alpha);
            return;
        }
        DrawQuad(tex, src, rect, m, tint);
    }

    /// <summary>
    /// A two-colour image: the quad's corners take the gradient's colours at their place in the image's
    /// whole draw rect (so a partly filled bar shows its part of the gradient), times any button tint.
    /// </summary>
    private void DrawGradient(Texture2D tex, XRect src, Rect part, Image image, NMatrix m, float alpha)
    {
        // Colours are looked up against the whole rectangle, not the filled part: a horizontal bar
        // half filled from the left has its right edge at 0.5 of the gradient, not at its end.
        var whole = image.DrawRect;
        var buttonTint = image.GameObject.GetComponent<Selectable>()?.CurrentTint ?? Color.White;
        // The tint's alpha is set to 1 because it is already inside outer; leaving it in would
        // fade the image twice.
        var tintFactor = buttonTint with { A = 1 };
        float u0 = (float)src.X / tex.Width, u1 = (float)src.Right / tex.Width;
        float v0 = (float)src.Y / tex.Height, v1 = (float)src.Bottom / tex.Height; // texture rows run top-down
        // alpha is the image's own alpha times its button tint and fade groups: keep the last two
        var outer = alpha / Math.Max(1e-6f, image.Color.A);
        XColor At(float x, float y)
        {
            var c = image.ColorAt((x - whole.X) / whole.Width, (y - whole.Y) / whole.Height) * tintFactor;
            return Premultiplied(c, c.A * outer);
        }
        // Two triangles share the diagonal from bottom left to top right. The rectangle's low Y
        // takes v1, the lower texture row, since local Y points up.
        _quad[0] = Corner(part.X, part.Y, u0, v1);
        _quad[1] = Corner(part.X, part.YMax, u0, v0);
        _quad[2] = Corner(part.XMax, part.YMax, u1, v0);
        _quad[3] = _quad[0];
        _quad[4] = _quad[2];
        _quad[5] = Corner(part.XMax, part.Y, u1, v1);
        DrawTriangles(tex, _quad, 2);

        VertexPositionColorTexture Corner(float x, float y, float u, float v)
        {
            var p = NVector2.Transform(new NVector2(x, y), m);
            return new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0), At(x, y), new XVector2(u, v));
        }
    }



    /// <summary>Draws a local rect through an affine matrix as one sprite (rotation, scale and mirroring included).</summary>
    private void DrawQuad(Texture2D tex, XRect src, Rect local, NMatrix m, XColor tint)
    {
        var tl = NVector2.Transform(new NVector2(local.X, local.YMax), m);
        var tr = NVector2.Transform(new NVector2(local.XMax, local.YMax), m);
        var bl = NVector2.Transform(new NVector2(local.X, local.Y), m);
        // The batch can only place a rotated, scaled rectangle, so the matrix is reduced to that:
        // the top edge gives angle and width, the left edge gives height.
        var e1 = tr - tl;
        var e2 = bl - tl;
        var len1 = e1.Length();
        if (len1 < 1e-4f || src.Width <= 0 || src.Height <= 0) return;
        var angle = MathF.Atan2(e1.Y, e1.X);
        var (sin, cos) = MathF.SinCos(angle);
        // This is the left edge measured along the perpendicular of the top edge. An unrotated box
        // 100 by 50 has e2 = (0, 50) and gives 50. Mirrored left to right, the angle is half a
        // turn and the result is -50; that half turn plus a vertical flip equals the horizontal
        // mirror.
        var len2 = -e2.X * sin + e2.Y * cos;
        var pos = tl;
        var effects = SpriteEffects.None;
        if (len2 < 0)
        {
            // mirrored: draw from the bottom edge with the texture flipped
            effects = SpriteEffects.FlipVertically;
            pos = bl;
            len2 = -len2;
        }
        if (len2 < 1e-4f) return;
        // The batch's scale multiplies the source size, hence the division by texels; the earlier
        // check on src keeps it from dividing by zero.
        _batch.Draw(tex, new XVector2(pos.X, pos.Y), src, tint, angle, XVector2.Zero,
            new XVector2(len1 / src.Width, len2 / src.Height), effects, 0);
    }

    private void DrawRadial(Texture2D tex, Rect rect, Image image, NMatrix m, XColor tint)
    {
        RadialFill.Polygon(rect, image.FillOrigin, image.FillClockwise, image.FillAmount, _polygon);
        if (_polygon.Count < 3) return;
        var triangles = _polygon.Count - 2;
        // A polygon of n points makes n - 2 triangles, so 6 points need 4 triangles and 12
        // vertices. Doubling the need on growth avoids reallocating for slightly larger polygons.
        if (_fan.Length < triangles * 3) _fan = new VertexPositionColorTexture[triangles * 3 * 2];
        var n = 0;
        // Each triangle starts at point 0, which fills the shape correctly only if the whole
        // polygon is visible from that point.
        for (var i = 1; i < _polygon.Count - 1; i++)
        {
            _fan[n++] = Vertex(_polygon[0], rect, m, tint);
            _fan[n++] = Vertex(_polygon[i], rect, m, tint);
            _fan[n++] = Vertex(_polygon[i + 1], rect, m, tint);
        }
        DrawTriangles(tex, _fan, triangles);
    }

    /// <summary>Draws textured, vertex-coloured triangles in viewport pixels, between two sprite batches.</summary>
    private void DrawTriangles(Texture2D tex, VertexPositionColorTexture[] vertices, int triangles)
    {
        // Ending the batch flushes the sprites queued so far, so they land beneath these
        // triangles. It must also come before the state changes below, because the flush sets
        // device states of its own.
        End();
        _fanEffect ??= new BasicEffect(_device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        var vp = _device.Viewport;
        _fanEffect.World = Microsoft.Xna.Framework.Matrix.Identity;
        _fanEffect.View = Microsoft.Xna.Framework.Matrix.Identity;
        // Puts (0,0) at the top left with Y pointing down, in pixels, so these vertices line up
        // with what the sprite batch draws.
        _fanEffect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        _fanEffect.Texture = tex;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in _fanEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, triangles);
        }
        Begin();
    }

    private static VertexPositionColorTexture Vertex(NVector2 local, Rect rect, NMatrix m, XColor tint)
    {
        var p = NVector2.Transform(local, m);
        var u = (local.X - rect.X) / rect.Width;
        // Flipped because local Y points up while texture rows run down: the rectangle's top edge
        // gets v = 0.
        var v = 1 - (local.Y - rect.Y) / rect.Height;
        return new VertexPositionColorTexture(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0), tint, new XVector2(u, v));
    }

    // ---- texts ----

    private void DrawText(Text text, NMatrix m, Color color, float alpha)
    {
        if (!Fonts.HasFonts || text.Value.Length == 0) return;
        var ux = new NVector2(m.M11, m.M12);
        var uy = new NVector2(m.M21, m.M22);
        // The lengths of the transformed unit axes are the pixels per local unit across and down.
        // Near zero the label has collapsed, and the divisions by ky further on would fail.
        var kx = ux.Length();
        var ky = uy.Length();
        if (kx < 1e-4f || ky < 1e-4f) return;
        var rect = text.Transform.LocalRect;
        if (!_textCache.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _textCache[text] = layout;
        }
        // Called on each draw, with ky as the pixel scale for the layout. The runs, GlyphScale and
        // UnitsPerLocal must be read after it.
        _layouts.Update(layout, text, rect, ky);
        var runs = layout.Runs;
        if (runs.Count == 0) return;

        var angle = MathF.Atan2(m.M12, m.M11);
        var upright = MathF.Abs(angle) < 1e-4f;
        // Glyphs are sized for the vertical scale and stretched sideways to match the horizontal
        // one: with kx 3 and ky 2 they are widened 1.5 times.
        var scale = new XVector2(layout.GlyphScale * kx / ky, layout.GlyphScale);
        var baseTint = Premultiplied(color, alpha);
        var perLocal = 1f / layout.UnitsPerLocal;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            // Run positions are in layout units, counted down from the top of the rectangle. At 2
            // units per local unit, a run at (30, 10) starts 15 right of rect.X and 5 below
            // rect.YMax.
            var local = new NVector2(rect.X + run.X * perLocal, rect.YMax - run.Y * perLocal);
            var p = NVector2.Transform(local, m);
            if (upright)
            {
                // whole pixels keep unrotated glyphs crisp
                p = new NVector2(MathF.Round(p.X), MathF.Round(p.Y));
            }
            // A run's own colour replaces the label's colour, but is still multiplied by the full
            // alpha so that it fades along with the label.
            var tint = run.Color is { } rc ? Premultiplied(rc, rc.A * alpha) : baseTint;
            var segment = new StringSegment(run.Source, run.Start, run.Length);
            run.Font.DrawText(_batch, segment, new XVector2(p.X, p.Y), tint, angle, XVector2.Zero, scale);
            if (run.FakeBold)
            {
                // Boldness is imitated by a second copy moved along the text's own direction, so
                // it also works when rotated. A font size of 56 shifts by 2 pixels, and sizes
                // under 28 by 1, before the kx / ky stretch.
                var offset = MathF.Max(1f, run.Font.FontSize / 28f) * kx / ky;
                var shift = NVector2.Normalize(ux) * offset;
                run.Font.DrawText(_batch, segment, new XVector2(p.X + shift.X, p.Y + shift.Y), tint, angle, XVector2.Zero, scale);
            }
        }
    }

    // ---- the focused input field's selection, composition underline and caret ----

    private static readonly Color SelectionColor = new(0.25f, 0.55f, 1f, 0.35f);

    private void DrawEditing(InputField field, Text text, NMatrix m, Color color, float alpha)
    {
        var rect = text.Transform.LocalRect;
        // The marks share a band 1.2 times the font size, centred on the label's rectangle: size
        // 20 gives a band 24 high starting 12 below the centre.
        var height = text.FontSize * 1.2f;
        var bottom = rect.Center.Y - height / 2;
        var (selStart, selEnd) = field.SelectionRange;
        if (selEnd > selStart)
        {
            var x0 = field.LocalXOf(selStart);
            DrawLocalRect(new Rect(x0, bottom, field.LocalXOf(selEnd) - x0, height), m, Premultiplied(SelectionColor, SelectionColor.A * alpha));
        }
        var (compStart, compEnd) = field.CompositionRange;
        if (compEnd > compStart)
        {
            var x0 = field.LocalXOf(compStart);
            var thickness = MathF.Max(2f, text.FontSize / 14f);
            DrawLocalRect(new Rect(x0, bottom + text.FontSize * 0.05f, field.LocalXOf(compEnd) - x0, thickness), m, Premultiplied(color, alpha));
        }
        if (field.CaretVisible)
        {
            var width = MathF.Max(2f, text.FontSize / 12f);
            var x = field.LocalXOf(field.CaretIndex);
            DrawLocalRect(new Rect(x - width / 2, bottom, width, height), m, Premultiplied(color, alpha));
        }
    }

    /// <summary>A filled rectangle given in an element's local space (upright elements: its bounding box on screen).</summary>
    private void DrawLocalRect(Rect local, NMatrix m, XColor tint)
    {
        var a = NVector2.Transform(new NVector2(local.X, local.Y), m);
        var b = NVector2.Transform(new NVector2(local.XMax, local.YMax), m);
        // The matrix may flip Y, so the corners are sorted by minimum rather than assumed. Sizes
        // are at least one pixel, so a caret scaled down to 0.4 pixels still shows.
        var x0 = MathF.Round(MathF.Min(a.X, b.X));
        var y0 = MathF.Round(MathF.Min(a.Y, b.Y));
        var w = MathF.Max(1, MathF.Round(MathF.Abs(b.X - a.X)));
        var h = MathF.Max(1, MathF.Round(MathF.Abs(b.Y - a.Y)));
        Begin();
        _batch.Draw(_white, new Microsoft.Xna.Framework.Rectangle((int)x0, (int)y0, (int)w, (int)h), tint);
    }

    private void DropStaleLayouts()
    {
        // Destroyed texts are collected first and removed afterwards, so the dictionary is not
        // changed while being enumerated. The final clear drops the list's own references to them.
        _stale.Clear();
        foreach (var t in _textCache.Keys)
            if (t.IsDestroyed) _stale.Add(t);
        foreach (var t in _stale) _textCache.Remove(t);
        _stale.Clear();
    }

    public void Dispose()
    {
        // The effect exists only if a gradient or radial fill was drawn. Fonts came from the
        // caller and is not disposed here.
        _fanEffect?.Dispose();
        _trails.Dispose();
        _white.Dispose();
        _batch.Dispose();
    }
}
