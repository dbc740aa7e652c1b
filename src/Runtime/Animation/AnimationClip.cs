using System.Numerics;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Runtime.Animation;

/// <summary>The property an <see cref="AnimationTrack"/> drives, and which keyframe field it reads.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (Keyframe.Value x, y, depth).</summary>
    LocalPosition,
    /// <summary>Position relative to the anchor (Keyframe.Value x, y).</summary>
    AnchoredPosition,
    /// <summary>Local x only (Keyframe.Float).</summary>
    LocalPositionX,
    /// <summary>Local y only (Keyframe.Float).</summary>
    LocalPositionY,
    /// <summary>Scale (Keyframe.Value x, y).</summary>
    Scale,
    /// <summary>Rotation in degrees, counter-clockwise (Keyframe.Float).</summary>
    Rotation,
    /// <summary>Alpha (Keyframe.Float): of the fade group when the object has one, else of its graphic's colour.</summary>
    Alpha,
    /// <summary>The graphic's colour (Keyframe.Color).</summary>
    Color,
    /// <summary>An image's fill amount (Keyframe.Float).</summary>
    FillAmount,
    /// <summary>An image's sprite (Keyframe.Sprite), frame by frame: each key holds until the next.</summary>
    Sprite,
    /// <summary>The object's own active flag (Keyframe.Active), holding until the next key.</summary>
    Active,
    /// <summary>Rotation in degrees about the vertical axis (Keyframe.Float): the picture turns like a coin.</summary>
    RotationY,
}

/// <summary>One key of a track: a time in seconds from the clip's start and the value there.</summary>
public sealed class Keyframe
{
    public float Time;
    public Vector3 Value;
    public float Float;
    public Color Color = Color.White;
    public Sprite? Sprite;
    public bool Active = true;

    /// <summary>The easing from this key to the next (continuous properties only).</summary>
    public Ease Ease = Ease.Linear;
}

/// <summary>The keys of one property of one object: the animator's own object, or a descendant by path.</summary>
public sealed class AnimationTrack
{
    /// <summary>"/"-separated path of child names below the animator's object; empty for the object itself.</summary>
    public string Path = "";

    public AnimatedProperty Property;

    /// <summary>Keys in time order (they are put in order when the clip is first played).</summary>
    public List<Keyframe> Keys = new();
}

/// <summary>A message sent to the animator's object (like SendMessage) when playback passes <see cref="Time"/>.</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string Function = "";
    public string? Argument;
}

/// <summary>
/// A named clip: a length, whether it loops, and tracks evaluated from the clip time. Each state of an
/// <see cref="Animator"/> plays one clip and is called by the clip's name.
/// </summary>
public sealed class AnimationClip
{
    public string Name = "";
    public float Duration = 1;
    public bool Loop;
    public List<AnimationTrack> Tracks = new();
    public List<AnimationEvent> Events = new();
}

/// <summary>
/// A way from one state to another: on a trigger, or (with no trigger) when the From state's clip ends.
/// From "" or "*" means any state.
/// </summary>
public sealed class AnimatorTransition
{
    public string From = "";
    public string Trigger = "";
    public string To = "";

    internal bool FromAnyState => From.Length == 0 || From == "*";
}
