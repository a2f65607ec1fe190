namespace Evac.Content;

/// <summary>The follow camera rig, as stored in <c>content/definitions/camera.json</c>: its follow smoothing and the framings of its animations.</summary>
public sealed class CameraRigFile
{
    /// <summary>Seconds the rig takes to catch up with the character, 0 or more.</summary>
    public float smoothTime = 0.2f;

    /// <summary>One framing per rig state: "Reset" (the menu), "Go" (play) and "Win" (the extraction).</summary>
    public List<CamFraming> framings = new();

    public static readonly string[] States = ["Reset", "Go", "Win"];

    /// <summary>Checks the values; a fault names the file and the field.</summary>
    public void Check(string path)
    {
        Checks.NotNegative(smoothTime, path, "smoothTime");
        foreach (var state in States)
            if (!framings.Exists(f => f.state == state))
                throw new ContentException(path, "framings", "needs a framing for the state '" + state + "'");
        for (var i = 0; i < framings.Count; i++)
        {
            var f = framings[i];
            var field = "framings[" + i + "]";
            if (Array.IndexOf(States, f.state) < 0)
                throw new ContentException(path, field + ".state", "unknown state '" + f.state + "' (known: " + string.Join(", ", States) + ")");
            Checks.Positive(f.distance, path, field + ".distance");
            Checks.NotNegative(f.blendTime, path, field + ".blendTime");
            if (!(f.fieldOfView > 1f && f.fieldOfView < 170f))
                throw new ContentException(path, field + ".fieldOfView", "must be between 1 and 170 degrees");
            foreach (var (value, name) in new[] { (f.pitch, "pitch"), (f.yaw, "yaw"), (f.lookAhead, "lookAhead"), (f.lookHeight, "lookHeight") })
                if (!float.IsFinite(value))
                    throw new ContentException(path, field + "." + name, "must be a finite number");
        }
    }
}
