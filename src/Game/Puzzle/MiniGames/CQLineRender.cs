using System.Numerics;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Draw a line to a point: pressed while <see cref="targetisSelf"/> is shown, the trail's object follows
/// the pointer and draws its path; released with the trail's end strictly within <see cref="wucha"/> of
/// <see cref="toPoint"/> (local to this object), <see cref="ActionAfterFinish"/> continues. Either way the
/// line is cleared and hidden and its pen goes back to this object's pivot.
/// </summary>
public sealed class CQLineRender : Component, IPointerDownHandler, IPointerUpHandler
{
    public NodeController? ActionAfterFinish;
    public Vector3 startpos, startlocapos;
    public Vector2 toPoint;
    /// <summary>The tolerance ("wucha": error margin) around the target point, in scene units.</summary>
    public float wucha = 1;
    /// <summary>A line is being drawn (set on the press, cleared on the release).</summary>
    public bool isgs;
    public Camera? cam;
    /// <summary>The trail that draws the line; its object is the pen.</summary>
    public TrailRenderer? line;
    /// <summary>Drawing starts only while this is shown.</summary>
    public GameObject? targetisSelf;
    // kept for the data; the trail's own drawing order is used
    public GameObject? parent;
    public string sortLayer = "";
    public int sortOrder;

    protected override void Start()
    {
        SetTrail(false);
        var p = Transform.Position;
        startpos = new Vector3(p, Transform.Z);
        startlocapos = Transform.LocalPosition;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!targetisSelf.IsAlive() || !targetisSelf!.ActiveInHierarchy || !line.IsAlive()) return;
        isgs = true;
        if (!ReferenceEquals(line!.GameObject.Parent, GameObject)) line.GameObject.SetParent(GameObject);
        line.Clear();
        SetTrail(true);
    }

    protected override void Update()
    {
        if (!isgs || !line.IsAlive()) return;
        ScenePointer.Place(line!.GameObject, ScenePointer.Position(this, ScenePointer.CameraFor(this, cam)), startpos.Z);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isgs) return;
        isgs = false;
        if (!line.IsAlive()) return;
        var pen = line!.GameObject.Transform;
        ScenePointer.Place(line.GameObject, ScenePointer.ToScene(e.Position, ScenePointer.CameraFor(this, cam)), startpos.Z);
        var local = pen.LocalPosition;
        if (Vector2.Distance(new Vector2(local.X, local.Y), toPoint) < wucha) PuzzleFlow.Continue(ActionAfterFinish);
        SetTrail(false);
        line.Clear();
        pen.LocalPosition = Vector3.Zero;
    }

    private void SetTrail(bool shown)
    {
        if (line.IsAlive()) line!.Enabled = shown;
    }
}
