using Evac.Engine.Animation;
using Evac.Engine.Rendering;

/// <summary>
/// Where the camera sits under the follow rig (<see cref="CamController"/>), in the rig's frame: it looks at a point
/// <see cref="lookAhead"/> units ahead of the followed character and <see cref="lookHeight"/> up, from
/// <see cref="distance"/> units away, turned <see cref="yaw"/> degrees about the character (0 behind it, 180 in front)
/// and <see cref="pitch"/> degrees down, with a vertical field of view of <see cref="fieldOfView"/> degrees.
/// </summary>
[Serializable]
public sealed class CamFraming
{
    /// <summary>Name of the rig's animator state that shows this framing ("Reset", "Go", "Win").</summary>
    public string state = "";
    public float pitch = 55f;
    public float yaw;
    public float distance = 20f;
    public float lookAhead;
    public float lookHeight;
    public float fieldOfView = 50f;
    /// <summary>Seconds of game clock to ease into this framing (about the time to get there); 0 jumps.</summary>
    public float blendTime = 1f;
}

/// <summary>
/// The rig's animations: each frame, after the rig has followed its character, moves the camera under the rig toward the
/// framing of the rig animator's current state (menu, play, extraction). A framing with no blend time, and the first
/// frame, jump; the others ease in with a critically damped spring. States without a framing keep the last one.
/// </summary>
public sealed class CamRigFraming : Behaviour
{
    /// <summary>The rig's animator, whose "Reset", "Go" and "Win" states select the framings.</summary>
    public Animator? anim;

    /// <summary>The camera placed under the rig.</summary>
    public Camera camera = null!;

    public CamFraming[] framings = [];

    CamFraming? target;
    bool placed;
    // The framing now shown, eased toward the target's values, and the velocity state of each value.
    float pitch, yaw, distance, lookAhead, lookHeight, fov;
    float vPitch, vYaw, vDistance, vLookAhead, vLookHeight, vFov;

    /// <summary>The framing the camera is heading for, or null before the first one.</summary>
    public CamFraming? Target => target;

    protected override void LateUpdate()
    {
        var state = anim != null ? anim.GetCurrentAnimatorStateInfo(0) : default;
        foreach (var framing in framings)
        {
            if (state.IsName(framing.state) && framing != target)
            {
                target = framing;
                if (!placed || framing.blendTime <= 0f)
                    Jump(framing);
            }
        }
        if (target == null)
            return;
        var dt = Time.DeltaTime;
        var smooth = MathF.Max(0.01f, target.blendTime) * 0.5f;
        pitch = Mathx.SmoothDamp(pitch, target.pitch, ref vPitch, smooth, float.PositiveInfinity, dt);
        yaw = Mathx.SmoothDamp(yaw, target.yaw, ref vYaw, smooth, float.PositiveInfinity, dt);
        distance = Mathx.SmoothDamp(distance, target.distance, ref vDistance, smooth, float.PositiveInfinity, dt);
        lookAhead = Mathx.SmoothDamp(lookAhead, target.lookAhead, ref vLookAhead, smooth, float.PositiveInfinity, dt);
        lookHeight = Mathx.SmoothDamp(lookHeight, target.lookHeight, ref vLookHeight, smooth, float.PositiveInfinity, dt);
        fov = Mathx.SmoothDamp(fov, target.fieldOfView, ref vFov, smooth, float.PositiveInfinity, dt);
        Place();
    }

    void Jump(CamFraming framing)
    {
        (pitch, yaw, distance, lookAhead, lookHeight, fov) =
            (framing.pitch, framing.yaw, framing.distance, framing.lookAhead, framing.lookHeight, framing.fieldOfView);
        vPitch = vYaw = vDistance = vLookAhead = vLookHeight = vFov = 0f;
        placed = true;
    }

    void Place()
    {
        var rotation = Rotations.Euler(pitch, yaw, 0f);
        var look = new Vector3(0f, lookHeight, lookAhead);
        var t = camera.Transform;
        t.LocalRotation = rotation;
        t.LocalPosition = look - Vector3.Transform(Vector3.UnitZ, rotation) * distance;
        camera.fieldOfView = fov;
    }
}
