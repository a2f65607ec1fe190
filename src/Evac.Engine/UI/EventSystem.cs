using System.Numerics;

namespace Evac.Engine.UI;

/// <summary>A graphic in drawing order with the values its enclosing canvas groups give it.</summary>
/// <param name="Alpha">Product of the alphas of the enabled groups on the graphic's object and its ancestors, 0..1.</param>
/// <param name="Interactable">False when an enabled group on the way has interactable off.</param>
/// <param name="BlocksRaycasts">False when an enabled group on the way has blocks-raycasts off.</param>
public readonly record struct CanvasItem(Graphic Graphic, float Alpha, bool Interactable, bool BlocksRaycasts);

/// <summary>Takes the graphics of <see cref="EventSystem.VisitGraphics"/> one by one, in drawing order.</summary>
public interface ICanvasItemSink
{
    void Add(in CanvasItem item);
}

/// <summary>
/// The UI's scene system: it keeps the enabled canvases, fits them to the screen, routes the first touch to the UI element
/// under it and feeds the keyboard to the focused input field. It is added to the scene by the first canvas that is
/// enabled (or by <see cref="Of"/>).
/// <para>
/// Each frame, in the input phase (after the host's input was read, before the physics steps): fit every canvas to
/// <see cref="ScreenSize"/> and bring the rectangles in line; then, for a press of the first touch, hit-test the graphics
/// under it front-most first and send the press to the nearest object, from the front-most graphic up through its
/// ancestors, that has a pointer-down handler (or else a click handler); for a release, send the release to that object
/// and, when the release point is over the same object, a click. A press elsewhere ends the editing of a focused
/// input field. Graphics whose object is inactive, that are disabled, that have raycast target off or that lie under a
/// group with blocks-raycasts off are never hit. Hits only go to the front-most graphic: one without any handler on its
/// way up swallows the press.
/// </para>
/// </summary>
public sealed class EventSystem : ISceneSystem
{
    readonly Scene scene;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<CanvasItem> items = new();
    readonly List<RaycastResult> hits = new();
    readonly List<Component> handlerScratch = new();
    bool sortDirty;

    SceneObject? pressed;
    Vector2 pressPosition;

    public EventSystem(Scene scene) => this.scene = scene;

    /// <summary>The event system of <paramref name="scene"/>, added when missing.</summary>
    public static EventSystem Of(Scene scene) => scene.GetOrAddSystem(s => new EventSystem(s));

    /// <summary>The event system of the current scene, or null when it has none (no canvas was ever enabled).</summary>
    public static EventSystem? Current => Scene.Current?.GetSystem<EventSystem>();

    Vector2? screenSize;

    /// <summary>Size of the screen in pixels: the host's <see cref="Evac.Engine.Hosting.Screen"/> unless set here (tests set it).</summary>
    public Vector2 ScreenSize
    {
        get => screenSize ?? new Vector2(Evac.Engine.Hosting.Screen.Width, Evac.Engine.Hosting.Screen.Height);
        set => screenSize = value;
    }

    /// <summary>The input field that takes the keyboard, or null.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>The object that received the current press, or null when no press is going on.</summary>
    public SceneObject? PressedObject => pressed;

    /// <summary>The enabled canvases in drawing order (ascending sorting order, then the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => SortedCanvases();

    List<Canvas> SortedCanvases()
    {
        if (sortDirty)
        {
            sorted.Clear();
            foreach (var canvas in canvases)
            {
                var i = sorted.Count;
                while (i > 0 && sorted[i - 1].sortingOrder > canvas.sortingOrder)
                    i--;
                sorted.Insert(i, canvas);
            }
            sortDirty = false;
        }
        return sorted;
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
        sortDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        sortDirty = true;
    }

    /// <summary>Fits every canvas to <see cref="ScreenSize"/> and brings every rectangle below it in line with its layout.</summary>
    public void UpdateLayout()
    {
        // Sorting orders may change at any time; resorting is cheap for a handful of canvases.
        sortDirty = true;
        var list = SortedCanvases();
        for (var i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            canvas.Fit(ScreenSize);
            canvas.RectTransform.SyncLayoutDeep();
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every enabled graphic of every canvas in drawing order, back
    /// to front, with the values of its canvas groups. Inactive branches are skipped.
    /// </summary>
    public void CollectGraphics(List<CanvasItem> into)
    {
        into.Clear();
        var sink = new ListSink(into);
        VisitGraphics(ref sink);
    }

    /// <summary>
    /// Hands every enabled graphic of every canvas to <paramref name="sink"/> in drawing order, as
    /// <see cref="CollectGraphics"/> lists them, without a list: what draws them as they come allocates nothing however
    /// many there are.
    /// </summary>
    public void VisitGraphics<TSink>(ref TSink sink) where TSink : struct, ICanvasItemSink
    {
        var list = SortedCanvases();
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { IsActiveAndEnabled: true } canvas)
                Visit(canvas.Transform, 1f, true, true, ref sink);
    }

    static void Visit<TSink>(Transform node, float alpha, bool interactable, bool blocks, ref TSink sink) where TSink : struct, ICanvasItemSink
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true } group)
            {
                alpha *= Math.Clamp(group.alpha, 0f, 1f);
                interactable &= group.interactable;
                blocks &= group.blocksRaycasts;
            }
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } graphic)
                sink.Add(new CanvasItem(graphic, alpha, interactable, blocks));
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], alpha, interactable, blocks, ref sink);
    }

    readonly struct ListSink(List<CanvasItem> into) : ICanvasItemSink
    {
        public void Add(in CanvasItem item) => into.Add(item);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every graphic under <paramref name="screenPoint"/> (pixels,
    /// origin bottom-left) that can be hit, front-most first. This is what "is the input blocked by the UI" asks.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        CollectGraphics(items);
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var graphic = item.Graphic;
            if (!item.BlocksRaycasts || !graphic.raycastTarget || graphic.Transform is not RectTransform rect)
                continue;
            if (!rect.ContainsScreenPoint(screenPoint))
                continue;
            bool accepted;
            try
            {
                accepted = graphic.Raycast(screenPoint);
            }
            catch (Exception e)
            {
                Log.Exception(e, graphic);
                accepted = false;
            }
            if (accepted)
                results.Add(new RaycastResult(graphic, i, screenPoint));
        }
        items.Clear();
    }

    void ISceneSystem.EarlyUpdate()
    {
        if (canvases.Count == 0 && pressed == null && FocusedField == null)
            return;
        UpdateLayout();
        var input = scene.Input;
        if (input.PointerPressedThisFrame)
            Press(input.PointerPosition);
        if (input.PointerReleasedThisFrame)
            Release(input.PointerPosition);
        if (FocusedField is { } field)
        {
            if (!field.IsAlive() || !field.IsInteractable())
                FocusedField = null;
            else
                field.TakeKeyboard(input);
        }
    }

    void ISceneSystem.Dispose()
    {
        canvases.Clear();
        sorted.Clear();
        pressed = null;
        FocusedField = null;
    }

    void Press(Vector2 position)
    {
        pressed = null;
        pressPosition = position;
        RaycastAll(position, hits);
        SceneObject? target = null;
        if (hits.Count > 0)
        {
            var front = hits[0].SceneObject;
            target = FindHandlerObject<IPointerDownHandler>(front) ?? FindHandlerObject<IPointerClickHandler>(front);
        }
        hits.Clear();
        if (FocusedField is { } field && (target == null || target != field.SceneObject))
            Unfocus(field);
        if (target == null)
            return;
        pressed = target;
        var data = new PointerEventData(position, position, target);
        Send<IPointerDownHandler>(target, data, static (h, d) => h.OnPointerDown(d));
    }

    void Release(Vector2 position)
    {
        var target = pressed;
        pressed = null;
        if (target == null || !target.IsAlive())
            return;
        var data = new PointerEventData(position, pressPosition, target);
        Send<IPointerUpHandler>(target, data, static (h, d) => h.OnPointerUp(d));
        RaycastAll(position, hits);
        var over = hits.Count > 0 ? FindHandlerObject<IPointerClickHandler>(hits[0].SceneObject) : null;
        hits.Clear();
        if (over == target)
            Send<IPointerClickHandler>(target, data, static (h, d) => h.OnPointerClick(d));
    }

    /// <summary>Makes <paramref name="field"/> the one that takes the keyboard; the previous one ends its editing.</summary>
    internal void Focus(InputField field)
    {
        if (FocusedField == field)
            return;
        if (FocusedField is { } previous)
            Unfocus(previous);
        FocusedField = field;
    }

    internal void Unfocus(InputField field)
    {
        if (FocusedField != field)
            return;
        FocusedField = null;
        try
        {
            field.EndEdit();
        }
        catch (Exception e)
        {
            Log.Exception(e, field);
        }
    }

    /// <summary>The first object from <paramref name="start"/> up through its ancestors with an enabled handler of type <typeparamref name="T"/>.</summary>
    static SceneObject? FindHandlerObject<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && IsLive(components[i]))
                    return t.SceneObject;
        }
        return null;
    }

    static bool IsLive(Component component) => !component.IsDestroyed && (component is not Behaviour b || b.IsActiveAndEnabled);

    void Send<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        // Handlers may change the object's components; call on a snapshot.
        handlerScratch.Clear();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            handlerScratch.Add(components[i]);
        foreach (var component in handlerScratch)
        {
            if (component is not T handler || !IsLive(component))
                continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, component);
            }
        }
        handlerScratch.Clear();
    }
}
