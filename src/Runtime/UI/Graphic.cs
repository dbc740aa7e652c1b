using System.Numerics;

namespace TwistEndings.Runtime.UI;

/// <summary>Something drawn on a canvas: it has a colour and may take taps.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes taps: the pointer stops at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Whether the point (in this object's local space) counts as a hit.</summary>
    public virtual bool HitTestLocal(Vector2 local) => Transform.LocalRect.Contains(local);
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Which way an image's colour runs from <see cref="Image.Color"/> to <see cref="Image.GradientColor"/>.</summary>
public enum GradientDirection
{
    None = 0,
    /// <summary>From <see cref="Image.Color"/> at the bottom to <see cref="Image.GradientColor"/> at the top.</summary>
    Vertical = 1,
    /// <summary>From <see cref="Image.Color"/> at the left to <see cref="Image.GradientColor"/> at the right.</summary>
    Horizontal = 2,
}

/// <summary>A picture or a plain colour block.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0, 1);
    }

    /// <summary>Keep the sprite's aspect ratio inside the rect (centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Taps on pixels whose alpha is below this do not count (0 = the whole rect counts).</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>With a direction, the image is tinted from <see cref="Graphic.Color"/> to this colour (skies, walls).</summary>
    public GradientDirection Gradient { get; set; }

    public Color GradientColor { get; set; } = Color.White;

    /// <summary>The tint at a point of the draw rect (u, v from 0 to 1, v up), before fade groups.</summary>
    public Color ColorAt(float u, float v) => Gradient switch
    {
        GradientDirection.Vertical => Color.Lerp(Color, GradientColor, Math.Clamp(v, 0, 1)),
        GradientDirection.Horizontal => Color.Lerp(Color, GradientColor, Math.Clamp(u, 0, 1)),
        _ => Color,
    };

    /// <summary>Sets the rect's size to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Transform.Size = Sprite.Size;
    }

    /// <summary>The rect the sprite is drawn into, in local space (aspect applied).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = Transform.LocalRect;
            if (!PreserveAspect || Sprite == null || Sprite.Height == 0 || r.Height == 0) return r;
            var spriteAspect = (float)Sprite.Width / Sprite.Height;
            var rectAspect = r.Width / r.Height;
            if (spriteAspect > rectAspect)
            {
                var h = r.Width / spriteAspect;
                return new Rect(r.X, r.Y + (r.Height - h) * Transform.Pivot.Y, r.Width, h);
            }
            var w = r.Height * spriteAspect;
            return new Rect(r.X + (r.Width - w) * Transform.Pivot.X, r.Y, w, r.Height);
        }
    }

    public override bool HitTestLocal(Vector2 local)
    {
        if (!Transform.LocalRect.Contains(local)) return false;
        if (AlphaHitTestMinimumThreshold <= 0 || Sprite == null) return true;
        var r = DrawRect;
        if (!r.Contains(local)) return false;
        var u = (local.X - r.X) / r.Width;
        var v = (local.Y - r.Y) / r.Height;
        return Sprite.Image.AlphaAt(u, v) >= AlphaHitTestMinimumThreshold;
    }
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label laid out inside its rect. With <see cref="RichText"/>, colour, bold and size tags apply.</summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private string? _font;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Version++;
        }
    }

    public float FontSize { get; set; } = 28;

    /// <summary>A named font ("Arial"); unset, the language's own font. Names the game has no file for fall back to it.</summary>
    public string? Font
    {
        get => _font;
        set
        {
            if (_font == value) return;
            _font = value;
            Version++;
        }
    }
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; }
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrinks the font (down to half) until the text fits its rect.</summary>
    public bool BestFit { get; set; }

    /// <summary>The language the text is written in; <see cref="TextLanguage.Default"/> (most texts) follows the game's language.</summary>
    public TextLanguage Language { get; set; }

    /// <summary>Bumped whenever the text changes, so that renderers can cache layouts.</summary>
    public int Version { get; private set; }
}
