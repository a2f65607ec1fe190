using Evac.Engine.UI;

/// <summary>
/// Draws the joystick model on the HUD canvas: the base ring (<see cref="joystick"/>) jumps to the model's centre while
/// touching, the tip shows the unmasked deflection inside the ring and the direction effect turns toward it. It only
/// reads the model. The tip is expected to sit in the ring's frame, and the ring's parent to be centred on the canvas.
/// </summary>
public class VirtualJoystick : Behaviour
{
    /// <summary>The model shown; given by <see cref="Setup"/>. Nothing is updated while it is missing.</summary>
    public JoystickController? joystickController;

    /// <summary>The base ring.</summary>
    public RectTransform? joystick;

    /// <summary>The moving tip; its local position is the deflection times <see cref="radius"/>.</summary>
    public RectTransform? tip;

    /// <summary>Direction effect, shown while touching, turned toward the deflection.</summary>
    public RectTransform? fx;

    /// <summary>Canvas units added to the ring's diameter for the tip, with <see cref="realSize"/>.</summary>
    public float tipRadius;

    /// <summary>Size the ring from the model's radius instead of keeping its own size.</summary>
    public bool realSize;

    /// <summary>Move the ring to the joystick centre while touching.</summary>
    public bool matchFingerPos;

    /// <summary>Put the ring back to its start position on release.</summary>
    public bool comeBackOnRelease;

    /// <summary>Deflection radius for the tip, canvas units; from <see cref="UpdateSize"/>.</summary>
    public float radius;

    /// <summary>The ring's local position before the first frame.</summary>
    public Vector3 initPos;

    /// <summary>The canvas the joystick belongs to, found on creation.</summary>
    public Canvas? canvas;

    /// <summary>
    /// Shows <paramref name="joystick"/> from now on (the HUD calls it at each game start) and sizes the ring for it,
    /// since a model given after the first frame would otherwise leave the radius of a <see cref="realSize"/> ring at 0.
    /// </summary>
    public void Setup(JoystickController joystick)
    {
        joystickController = joystick;
        // Before creation there is no canvas yet; the first frame sizes the ring then.
        if (canvas != null)
            UpdateSize();
    }

    /// <summary>On creation: the nearest canvas on this object or its ancestors.</summary>
    protected override void Awake() => canvas = GetComponentInParent<Canvas>();

    /// <summary>Before the first frame: remembers the ring's position, then sizes it.</summary>
    protected override void Start()
    {
        initPos = joystick!.LocalPosition;
        UpdateSize();
    }

    /// <summary>After all per-frame updates: the tip, then the ring; in the editor also the size, so tuning shows at once.</summary>
    protected override void LateUpdate()
    {
        if (joystickController == null)
            return;
        UpdateTipPos();
        UpdateJoytickPos();
        if (Application.IsEditor)
            UpdateSize();
    }

    /// <summary>
    /// With <see cref="realSize"/>: <see cref="radius"/> = the model's ratio × the canvas height, and the ring is made
    /// 2 × radius + <see cref="tipRadius"/> wide and high, the same physical radius as the model's (a fraction of the
    /// screen height). Without it: radius = half the ring's own height. Needs the model only with <see cref="realSize"/>.
    /// </summary>
    public void UpdateSize()
    {
        if (realSize)
        {
            if (joystickController == null)
                return;
            radius = joystickController.maxScreenRatio * canvas!.RectTransform.Size.Y;
            var diameter = 2f * radius + tipRadius;
            SetSize(joystick!, new Vector2(diameter, diameter));
        }
        else
        {
            radius = joystick!.Size.Y * 0.5f;
        }
    }

    /// <summary>
    /// With <see cref="matchFingerPos"/>: while touching, the ring goes to the model's centre, converted from screen pixels
    /// to canvas units from the canvas centre; on release it goes back to <see cref="initPos"/> with
    /// <see cref="comeBackOnRelease"/>, else stays.
    /// </summary>
    public void UpdateJoytickPos()
    {
        if (!matchFingerPos)
            return;
        if (joystickController!.Touching)
        {
            // Screen to viewport as the full-screen main camera sees it: 0..1 on each axis.
            var centre = joystickController.refMouse;
            var viewport = new Vector2(centre.X / Evac.Engine.Hosting.Screen.Width, centre.Y / Evac.Engine.Hosting.Screen.Height);
            var size = canvas!.RectTransform.Size;
            joystick!.LocalPosition = new Vector3(viewport.X * size.X - size.X * 0.5f, viewport.Y * size.Y - size.Y * 0.5f, 0f);
        }
        else if (comeBackOnRelease)
        {
            joystick!.LocalPosition = initPos;
        }
    }

    /// <summary>
    /// While touching: the tip at the unmasked deflection × <see cref="radius"/>, and the effect shown and turned about z
    /// by the signed angle from (1, 0) to that deflection (degrees, counter-clockwise positive, 0 for no deflection).
    /// Otherwise the tip is centred and the effect hidden.
    /// </summary>
    public void UpdateTipPos()
    {
        if (!joystickController!.Touching)
        {
            tip!.LocalPosition = Vector3.Zero;
            fx!.SceneObject.SetActive(false);
            return;
        }
        var move = joystickController.lastMoveUnMasked;
        tip!.LocalPosition = new Vector3(move * radius, 0f);
        fx!.SceneObject.SetActive(true);
        fx.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(move.Y, move.X));
    }

    /// <summary>Gives <paramref name="rect"/> the size <paramref name="size"/> whatever its anchors.</summary>
    static void SetSize(RectTransform rect, Vector2 size)
    {
        var parentSize = rect.Parent is RectTransform parent ? parent.Size : Vector2.Zero;
        rect.SizeDelta = size - parentSize * (rect.AnchorMax - rect.AnchorMin);
    }
}
