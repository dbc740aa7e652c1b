using System.Numerics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// One slot of the bag: its picture takes the press, and its child 0 is the drag ghost, a copy of the
/// picture with a trigger shape that follows the pointer while the item is dragged, so that targets and
/// the bag's drop areas notice it. The ghost shows (and its shape counts) only during a drag, so an item
/// resting in its slot never counts as dropped anywhere.
/// A press and release without moving is a click: it holds the item (the slot gets its ring), and a
/// second click lets go. Dragging anything lets go of the held item.
/// </summary>
public sealed class BagItem : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>The slot's position when it woke; only its depth is used (for the ghost).</summary>
    public Vector3 startpos;

    /// <summary>The item is being dragged.</summary>
    public bool isgs;

    /// <summary>The drag ghost (child 0).</summary>
    public GameObject? z;

    /// <summary>Offset of the ghost from the pointer, in scene units.</summary>
    public Vector3 v;

    /// <summary>The camera of the scene; the slot's own canvas turns pointer positions into scene positions.</summary>
    public Camera? cam;

    /// <summary>The item shown, or <see cref="BagCon.NoItem"/>.</summary>
    public int itemid = BagCon.NoItem;

    /// <summary>This slot is the combine slot.</summary>
    public bool isHeChengItem;

    /// <summary>How much the ghost grows while it is carried.</summary>
    public float carryScale = 1.15f;

    private Image? _image;
    private int _dragSerial;

    public Image? Picture => _image ??= GetComponent<Image>();

    public Image? GhostPicture => z?.GetComponent<Image>();

    protected override void Awake()
    {
        startpos = new Vector3(Transform.Position, Transform.Z);
        if (!cam.IsAlive())
            cam = World.Find("SceneCanvas/SceneCamera")?.GetComponent<Camera>() ?? Camera.Main;
        if (!z.IsAlive() && GameObject.ChildCount > 0) z = GameObject.GetChild(0);
        itemid = BagCon.NoItem;
        if (z.IsAlive()) z!.SetActive(false);
    }

    protected override void OnDisable()
    {
        // a slot hidden mid-drag (a new level, a language switch) drops nothing
        if (!isgs) return;
        isgs = false;
        EndCarry();
        var bag = BagCon.Current;
        if (bag != null && !AnySlotCarrying(bag))
        {
            bag.selectItem = BagCon.NoItem;
            bag.selecthc = false;
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        var bag = BagCon.Current;
        if (bag == null || itemid == BagCon.NoItem) return;
        bag.selectItem = itemid;
        bag.selecthc = isHeChengItem;
        bag.selectionClicked = false;
        isgs = true;
        _dragSerial++;
        if (Picture != null) Picture.Enabled = false;
        if (!z.IsAlive()) return;
        var ghost = GhostPicture;
        if (ghost != null && Picture != null) ghost.Sprite = Picture.Sprite;
        z!.Transform.LocalPosition = Vector3.Zero;
        z.Transform.Scale = new Vector2(carryScale, carryScale);
        z.SetActive(true);
    }

    public void OnBeginDrag(PointerEventData e) => BagCon.Current?.SetFocusItem(BagCon.NoItem);

    public void OnDrag(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isgs) return;
        isgs = false;
        var bag = BagCon.Current;
        var clicked = !e.Dragging;
        if (bag != null) bag.selectionClicked = clicked;
        // the ghost stays where the pointer let go for this frame's trigger pass, so a quick release still
        // lands; the slot shows its picture again at once, so that a quick second press finds it
        if (!clicked)
        {
            PlaceGhost();
            bag?.BeginDrop(this, e.Position);
        }
        if (Picture != null) Picture.Enabled = true;
        var serial = _dragSerial;
        NextFrame.Run(this, () =>
        {
            if (serial != _dragSerial) return; // a new press has taken over
            EndCarry();
            var current = BagCon.Current;
            if (current == null || AnySlotCarrying(current)) return;
            current.selectItem = BagCon.NoItem;
            current.selecthc = false;
        });
        if (clicked && bag != null && itemid != BagCon.NoItem)
            bag.SetFocusItem(bag.focusItem == itemid ? BagCon.NoItem : itemid);
    }

    protected override void Update()
    {
        if (isgs) PlaceGhost();
    }

    /// <summary>Puts the ghost under the pointer (plus the offset), at the slot's depth.</summary>
    private void PlaceGhost()
    {
        if (!z.IsAlive()) return;
        var input = World.Service<InputState>();
        if (input == null) return;
        var scene = ScreenToScene(input.PointerPosition);
        z!.Transform.Position = scene + new Vector2(v.X, v.Y);
        z.Transform.Z = startpos.Z + v.Z;
    }

    private Vector2 ScreenToScene(Vector2 screen)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas != null) return canvas.ScreenToCanvas(screen);
        return cam.IsAlive() ? cam!.ScreenToWorld(screen) : screen - GameScreen.Center;
    }

    private void EndCarry()
    {
        if (z.IsAlive())
        {
            z!.Transform.LocalPosition = Vector3.Zero;
            z.Transform.Scale = Vector2.One;
            z.SetActive(false);
        }
        if (Picture != null) Picture.Enabled = true;
    }

    private static bool AnySlotCarrying(BagCon bag) => bag.Slots.Any(s => s.isgs);
}
