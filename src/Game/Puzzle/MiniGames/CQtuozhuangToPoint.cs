using System.Numerics;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Drag to a point: pressed, the object follows the pointer; released strictly within <see cref="wucha"/>
/// of <see cref="toPoint"/> (its local position), <see cref="ActionAfterFinish"/> continues. Either way it
/// snaps back to where it started.
/// </summary>
public sealed class CQtuozhuangToPoint : Component, IPointerDownHandler, IPointerUpHandler
{
    public NodeController? ActionAfterFinish;
    /// <summary>Scene and local position, taken on the first frame.</summary>
    public Vector3 startpos, startlocapos;
    public Vector2 toPoint;
    /// <summary>The tolerance: a release must land closer than this.</summary>
    public float wucha = 1;
    /// <summary>Being dragged.</summary>
    public bool isgs;
    public Camera? cam;

    protected override void Start()
    {
        var p = Transform.Position;
        startpos = new Vector3(p, Transform.Z);
        startlocapos = Transform.LocalPosition;
    }

    public void OnPointerDown(PointerEventData e) => isgs = true;

    protected override void Update()
    {
        if (!isgs) return;
        ScenePointer.Place(GameObject, ScenePointer.Position(this, ScenePointer.CameraFor(this, cam)), startpos.Z);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isgs) return;
        isgs = false;
        // the release point itself counts, not only where the last frame left the object
        ScenePointer.Place(GameObject, ScenePointer.ToScene(e.Position, ScenePointer.CameraFor(this, cam)), startpos.Z);
        var local = Transform.LocalPosition;
        if (Vector2.Distance(new Vector2(local.X, local.Y), toPoint) < wucha) PuzzleFlow.Continue(ActionAfterFinish);
        Transform.LocalPosition = startlocapos;
    }
}
