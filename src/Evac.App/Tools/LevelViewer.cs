using System.Numerics;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;
using InputKeys = Evac.Engine.Input.Key;
using PlayerInput = Evac.Engine.Input.Input;

namespace Evac.App.Tools;

/// <summary>
/// The scene of <c>--view-level</c>: one level built as a warm-up would (see <see cref="LevelWarmup"/>), a sun, and a
/// camera straight above that frames the whole level (+Z at the top of the picture, +X on the right), with the debug
/// overlay on so that F1 switches the collider and navigation drawings off and on.
/// </summary>
public static class LevelViewer
{
    /// <summary>Vertical field of view of the top camera, degrees.</summary>
    public const float FieldOfView = 50f;

    /// <summary>Builds the scene (it becomes the current one); content faults propagate as <see cref="ContentException"/>.</summary>
    public static Scene Build(ContentLibrary content, long levelIdx, int seed)
    {
        var scene = new Scene();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(60f, -30f, 0f);
        sun.AddComponent<Light>();

        var warmup = new LevelWarmup(content);
        var level = warmup.Warmup(levelIdx, seed);

        var cameraObject = new SceneObject("Top Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.isMain = true;
        camera.fieldOfView = FieldOfView;
        cameraObject.AddComponent<TopViewControls>().area = SectionsBounds(level);
        scene.DebugLines.Enabled = true;
        return scene;
    }

    /// <summary>World box around every collider of the level's sections (the background left out), end markers included.</summary>
    public static Bounds SectionsBounds(Level level)
    {
        var bounds = new Bounds(level.Transform.Position, Vector3.Zero);
        var boxes = new List<BoxCollider>();
        foreach (var section in level.Sections)
        {
            bounds.Encapsulate(section.Transform.Position);
            if (section.endPos != null)
                bounds.Encapsulate(section.endPos.Position);
            section.SceneObject.GetComponentsInChildren(boxes);
            foreach (var box in boxes)
            {
                var half = box.size * 0.5f;
                for (var corner = 0; corner < 8; corner++)
                {
                    var local = box.center + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                    bounds.Encapsulate(box.Transform.TransformPoint(local));
                }
            }
        }
        return bounds;
    }
}

/// <summary>
/// Moves a camera that looks straight down: arrows or WASD pan, a drag of the mouse (or finger) drags the ground along,
/// Q zooms out and E in, Home frames the level again. Runs on the real clock, so a time scale of 0 does not freeze it.
/// </summary>
public sealed class TopViewControls : Behaviour
{
    /// <summary>Pan speed in screen heights per second.</summary>
    public float panSpeed = 0.6f;

    /// <summary>Zoom rate: the height changes by a factor of e per this many seconds of holding Q or E, inverted.</summary>
    public float zoomRate = 1.2f;

    /// <summary>The world box framed at start and by Home.</summary>
    public Bounds area;

    Vector3 homeTarget;
    float homeHeight;
    Vector3 target;
    float height;
    Vector2 lastPointer;
    bool dragging;

    /// <summary>Frames <see cref="area"/>; the screen has its size by then, so the aspect is the window's.</summary>
    protected override void Start() => Frame(area);

    /// <summary>Aims at the middle of <paramref name="area"/> from a height where all of it fits the picture (5% spare).</summary>
    public void Frame(Bounds area)
    {
        var camera = GetComponent<Camera>()!;
        var tan = MathF.Tan(camera.fieldOfView * 0.5f * Mathx.Deg2Rad);
        var fitDepth = area.extents.Z / tan;
        var fitWidth = area.extents.X / (tan * camera.Aspect);
        homeTarget = new Vector3(area.center.X, area.Max.Y, area.center.Z);
        homeHeight = MathF.Max(10f, MathF.Max(fitDepth, fitWidth) * 1.05f);
        target = homeTarget;
        height = homeHeight;
        Place();
    }

    protected override void Update()
    {
        var camera = GetComponent<Camera>()!;
        var dt = Time.RealDeltaTime;
        // World units per screen pixel on the ground under the camera.
        var perPixel = 2f * height * MathF.Tan(camera.fieldOfView * 0.5f * Mathx.Deg2Rad) / MathF.Max(1, Screen.Height);

        var move = Vector2.Zero;
        if (PlayerInput.GetKey(InputKeys.Left) || PlayerInput.GetKey(InputKeys.A)) move.X -= 1f;
        if (PlayerInput.GetKey(InputKeys.Right) || PlayerInput.GetKey(InputKeys.D)) move.X += 1f;
        if (PlayerInput.GetKey(InputKeys.Up) || PlayerInput.GetKey(InputKeys.W)) move.Y += 1f;
        if (PlayerInput.GetKey(InputKeys.Down) || PlayerInput.GetKey(InputKeys.S)) move.Y -= 1f;
        var step = panSpeed * Screen.Height * perPixel * dt;
        target += new Vector3(move.X * step, 0f, move.Y * step);

        if (PlayerInput.GetKey(InputKeys.Q)) height *= MathF.Exp(dt / zoomRate);
        if (PlayerInput.GetKey(InputKeys.E)) height *= MathF.Exp(-dt / zoomRate);
        height = Math.Clamp(height, 2f, 5000f);

        var pointer = PlayerInput.MousePosition;
        if (PlayerInput.GetMouseButton(0))
        {
            if (dragging)
            {
                var delta = pointer - lastPointer;
                target -= new Vector3(delta.X * perPixel, 0f, delta.Y * perPixel);
            }
            dragging = true;
        }
        else
        {
            dragging = false;
        }
        lastPointer = pointer;

        if (PlayerInput.GetKeyDown(InputKeys.Home))
        {
            target = homeTarget;
            height = homeHeight;
        }
        Place();
    }

    void Place()
    {
        var camera = GetComponent<Camera>()!;
        Transform.SetPositionAndRotation(target + new Vector3(0f, height, 0f), Rotations.Euler(90f, 0f, 0f));
        camera.nearClipPlane = MathF.Max(0.3f, height * 0.01f);
        camera.farClipPlane = height + 200f;
    }
}
