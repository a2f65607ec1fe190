using System.Numerics;

namespace Evac.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors on its parent's rectangle.
/// Units are canvas units (the canvas root scales them to screen pixels, see <see cref="Canvas"/>); y grows upwards.
/// <para>
/// The rectangle's size is the parent's size times (<see cref="AnchorMax"/> − <see cref="AnchorMin"/>) plus <see cref="SizeDelta"/>.
/// The pivot (0..1 of the own rectangle) sits at <see cref="AnchoredPosition"/> from the anchor reference point, which is
/// the point between the two anchor points chosen by the pivot. The local position (x, y) of the transform is kept equal
/// to reference point + anchored position: changing anchors, pivot or the parent's size keeps the anchored position and
/// moves the element; writing the local or world position directly (also through re-parenting) sets the anchored position.
/// The local z, rotation and scale are the transform's own and are honoured by drawing and hit tests.
/// </para>
/// Without a parent rectangle (a canvas root, or under a plain transform) the reference point is the local origin.
/// </summary>
public class RectTransform : Transform
{
    [EditorSet] Vector2 anchorMin = new(0.5f, 0.5f);
    [EditorSet] Vector2 anchorMax = new(0.5f, 0.5f);
    [EditorSet] Vector2 pivot = new(0.5f, 0.5f);
    [EditorSet] Vector2 sizeDelta = new(100f, 100f);
    [EditorSet] Vector2 anchoredPosition;

    // The reference point and local x, y that anchoredPosition was last reconciled with; copied with templates so a copy
    // placed under another parent keeps its anchored position.
    [EditorSet] Vector2 syncedReference;
    [EditorSet] Vector2 syncedLocal;

    // The place version of the last reconciliation: until the placement changes again (a position written, a new
    // parent; layout changes reconcile their subtree at once; an ancestor moving changes nothing here), the per-frame pass
    // has nothing to do.
    int syncedVersion = -1;

    // This rectangle or one below it may be out of line with its place (see OnPlaceMoved): the per-frame pass walks only
    // these branches. Set on every rectangle up the chain when a place changes; cleared by the pass once the branch is
    // in line, kept while an inactive branch below waits.
    bool pending = true;

    /// <summary>Lower-left anchor, as a fraction (0..1) of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => ChangeLayout(ref anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction (0..1) of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => ChangeLayout(ref anchorMax, value);
    }

    /// <summary>The point of the own rectangle (0..1 on each axis) that the anchored position places and that rotation and scale turn about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => ChangeLayout(ref pivot, value);
    }

    /// <summary>Size added to the span of the anchors, canvas units; with both anchors equal it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => ChangeLayout(ref sizeDelta, value);
    }

    /// <summary>Position of the pivot from the anchor reference point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }
        set
        {
            Sync();
            anchoredPosition = value;
            WriteLocal(syncedReference + value);
        }
    }

    /// <summary>The rectangle in the element's own frame (origin at the pivot), canvas units.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>Width and height of <see cref="Rect"/>, canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = Parent is RectTransform p ? p.Size : Vector2.Zero;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>
    /// A new UI object called <paramref name="name"/> under <paramref name="parent"/> (a root of the current scene when
    /// null), placed by its anchors, pivot, anchored position and size delta (canvas units).
    /// </summary>
    public static RectTransform Create(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var rect = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rect.SetAnchorsAndSize(anchorMin, anchorMax, sizeDelta);
        rect.Pivot = pivot;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>A new UI object of <paramref name="size"/> with its centre at <paramref name="centre"/> from its parent's centre.</summary>
    public static RectTransform Create(string name, Transform? parent, Vector2 centre, Vector2 size)
    {
        var middle = new Vector2(0.5f);
        return Create(name, parent, middle, middle, middle, centre, size);
    }

    /// <summary>A UI template (kept outside the scene) of <paramref name="size"/>, anchored and pivoted at its centre.</summary>
    public static RectTransform CreateTemplate(string name, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.CreateTemplate<RectTransform>(name).Transform;
        rect.SetAnchorsAndSize(new Vector2(0.5f), new Vector2(0.5f), size);
        return rect;
    }

    /// <summary>Sets both anchors and the size in one go (one layout update; none when all three are already so).</summary>
    public void SetAnchorsAndSize(Vector2 min, Vector2 max, Vector2 size)
    {
        if (anchorMin == min && anchorMax == max && sizeDelta == size)
            return;
        BeginLayoutChange();
        anchorMin = min;
        anchorMax = max;
        sizeDelta = size;
        EndLayoutChange();
    }

    /// <summary>
    /// Writes the rectangle's corners in world space into <paramref name="corners"/> (at least 4 long): bottom-left,
    /// top-left, top-right, bottom-right. Under a canvas the world space is screen pixels, origin bottom-left.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.x, r.y + r.height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.x + r.width, r.y + r.height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.x + r.width, r.y, 0), m);
    }

    /// <summary>The local point (in the plane z = 0 of this element) under a world (screen pixel) point; false when the element is seen edge-on.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var m = LocalToWorld;
        var det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        var dx = screenPoint.X - m.M41;
        var dy = screenPoint.Y - m.M42;
        local = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>
    /// Brings the anchored position and the local position of this element and every rectangle below it in line with
    /// the current layout. Reading rectangle values does it for the element read; the event system runs it over every
    /// canvas once a frame, before input, and before drawing. Only branches holding an element whose placement changed
    /// since it was last brought in line are walked (a frame of play: the health bars that moved), and inactive branches
    /// are skipped (three quarters of a game's interface: hidden screens and pooled pieces): they are brought in line
    /// when read, by a layout change above them, or in the first frame they are active again.
    /// </summary>
    public void SyncLayoutDeep() => SyncPending();

    // Returns whether something at or below this rectangle stays out of line (an inactive branch).
    bool SyncPending()
    {
        if (!pending)
            return false;
        if (!SceneObject.ActiveInHierarchy)
            return true;
        if (PlaceVersion != syncedVersion)
            Sync();
        var left = false;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rect && rect.SyncPending())
                left = true;
        pending = left;
        return left;
    }

    // Every rectangle in the subtree, inactive ones too, whatever its version: after a layout change moved their references.
    void SyncForced()
    {
        Sync();
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rect)
                rect.SyncForced();
    }

    // A pending rectangle's rectangle ancestors are all pending (the pass clears a branch only once everything below
    // it is in line), so marking stops at the first one that is; a new rectangle is pending before it has a parent.
    private protected override void OnPlaceMoved()
    {
        pending = true;
        for (var t = Parent; t is RectTransform rect && !rect.pending; t = t.Parent)
            rect.pending = true;
    }

    Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p)
            return Vector2.Zero;
        var parentSize = p.Size;
        var parentMin = -p.pivot * parentSize;
        var low = parentMin + parentSize * anchorMin;
        var high = parentMin + parentSize * anchorMax;
        return low + (high - low) * pivot;
    }

    void Sync()
    {
        var local = LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        var reference = AnchorReference();
        if (xy != syncedLocal)
        {
            // Someone wrote the local or world position: it wins, measured from today's reference point.
            anchoredPosition = xy - reference;
        }
        else if (reference != syncedReference)
        {
            xy = reference + anchoredPosition;
            LocalPosition = new Vector3(xy, local.Z);
        }
        syncedReference = reference;
        syncedLocal = xy;
        syncedVersion = PlaceVersion;
    }

    void WriteLocal(Vector2 xy)
    {
        LocalPosition = new Vector3(xy, LocalPosition.Z);
        syncedLocal = xy;
    }

    void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        BeginLayoutChange();
        field = value;
        EndLayoutChange();
    }

    // Everything below is reconciled with the old layout first, so what moves afterwards is only what the change moved.
    void BeginLayoutChange() => SyncPending();

    void EndLayoutChange()
    {
        var reference = AnchorReference();
        syncedReference = reference;
        WriteLocal(reference + anchoredPosition);
        syncedVersion = PlaceVersion;
        // The children's reference points moved with this rectangle's size or pivot: reconciled whatever their version.
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rect)
                rect.SyncForced();
    }
}
