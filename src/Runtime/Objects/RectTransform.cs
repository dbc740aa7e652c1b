using System.Numerics;

namespace TwistEndings.Runtime;

/// <summary>
/// Every scene object's 2D rect transform. Coordinates are y-up. <see cref="AnchoredPosition"/> is the
/// stored position: the offset of this object's pivot from its anchor reference point in the parent's
/// rect. <see cref="LocalPosition"/> is the same point relative to the parent's pivot. Rotation is in
/// degrees, counter-clockwise. Size is the rect's size in local units.
/// </summary>
public sealed class RectTransform
{
    private Vector2 _anchoredPosition;
    private float _z;
    private float _rotation;
    private float _rotationY;
    private Vector2 _scale = Vector2.One;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    private Matrix3x2 _world;
    private long _worldEpoch = -1;

    /// <summary>Bumped on every change to any transform or hierarchy; cached world matrices compare against it.</summary>
    internal static long Epoch;

    internal RectTransform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public RectTransform? Parent => GameObject.Parent?.Transform;

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; Touch(); }
    }

    public float Z
    {
        get => _z;
        set { _z = value; Touch(); }
    }

    /// <summary>Position of the pivot relative to the parent's pivot, with z.</summary>
    public Vector3 LocalPosition
    {
        get { var p = _anchoredPosition + AnchorReference(); return new Vector3(p.X, p.Y, _z); }
        set { _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(); _z = value.Z; Touch(); }
    }

    public float Rotation
    {
        get => _rotation;
        set { _rotation = value; Touch(); }
    }

    /// <summary>
    /// Degrees about the vertical axis. A flat picture turned this way is seen edge-on at 90 degrees and
    /// mirrored beyond, like a coin turning: it is drawn (and hit-tested) with its width scaled by the cosine.
    /// </summary>
    public float RotationY
    {
        get => _rotationY;
        set { _rotationY = value; Touch(); }
    }

    public Vector2 Scale
    {
        get => _scale;
        set { _scale = value; Touch(); }
    }

    /// <summary>The size beyond what stretching anchors give; equal to <see cref="Size"/> for point anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Touch(); }
    }

    public Vector2 Size
    {
        get
        {
            var parentSize = Parent?.Size ?? Vector2.Zero;
            return _sizeDelta + (_anchorMax - _anchorMin) * parentSize;
        }
        set
        {
            var parentSize = Parent?.Size ?? Vector2.Zero;
            SizeDelta = value - (_anchorMax - _anchorMin) * parentSize;
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; Touch(); }
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; Touch(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; Touch(); }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor
    {
        set { _anchorMin = value; _anchorMax = value; Touch(); }
    }

    /// <summary>Anchors at the parent's corners with no margin: the object fills its parent.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Touch();
    }

    /// <summary>The rect in local space (relative to this object's pivot), y up.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            var scale = _rotationY == 0 ? _scale : new Vector2(_scale.X * MathF.Cos(_rotationY * (MathF.PI / 180f)), _scale.Y);
            return Matrix3x2.CreateScale(scale) *
                   Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f)) *
                   Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    /// <summary>Local-to-scene matrix (row vectors: p' = p * M).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldEpoch == Epoch) return _world;
            var parent = Parent;
            _world = parent == null || GameObject.IsCanvasRoot ? LocalMatrixForRoot() : LocalMatrix * parent.WorldMatrix;
            _worldEpoch = Epoch;
            return _world;
        }
    }

    // A canvas root's own position is part of its canvas space; screen mapping happens in the canvas.
    private Matrix3x2 LocalMatrixForRoot() => GameObject.IsCanvasRoot ? Matrix3x2.Identity : LocalMatrix;

    /// <summary>The pivot's position in scene (canvas) space.</summary>
    public Vector2 Position
    {
        get { var m = WorldMatrix; return new Vector2(m.M31, m.M32); }
        set
        {
            var parent = Parent;
            if (parent == null || GameObject.IsCanvasRoot) { LocalPosition = new Vector3(value, _z); return; }
            Matrix3x2.Invert(parent.WorldMatrix, out var inv);
            var local = Vector2.Transform(value, inv);
            LocalPosition = new Vector3(local, _z);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>The four corners in scene space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Index among the parent's children (or the scene's roots).</summary>
    public int SiblingIndex
    {
        get => GameObject.GetSiblingIndex();
        set => GameObject.SetSiblingIndex(value);
    }

    public void SetAsLastSibling() => GameObject.SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => GameObject.SetSiblingIndex(0);

    private Vector2 AnchorReference()
    {
        var parent = Parent;
        if (parent == null) return Vector2.Zero;
        var ps = parent.Size;
        var anchorPoint = new Vector2(
            _anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X,
            _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y);
        return (anchorPoint - parent._pivot) * ps;
    }

    internal static void Touch() => Epoch++;
}
