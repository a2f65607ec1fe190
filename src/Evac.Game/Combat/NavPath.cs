/// <summary>The AI's copy of a computed navigation path: corner points consumed from the front.</summary>
public class NavPath
{
    public enum Status
    {
        NotReady = 0,
        Partial = 1,
        Ready = 2,
    }

    /// <summary>Usability of the path; only a <see cref="Status.Ready"/> path is followed.</summary>
    public Status status { get; private set; }

    /// <summary>The remaining corners, next one first; null before the first path.</summary>
    public Vector3[]? path { get; private set; }

    /// <summary>Game-clock seconds when the last path was set (even an empty one).</summary>
    public float LastChangeTime { get; private set; }

    /// <summary>Game-clock seconds since <see cref="LastChangeTime"/>.</summary>
    public float Duration => Time.GameTime - LastChangeTime;

    /// <summary>
    /// Installs <paramref name="path"/> as <see cref="Status.Partial"/> or <see cref="Status.Ready"/>; an empty list makes
    /// the path <see cref="Status.NotReady"/> and keeps the old corners. Either way the change time is now.
    /// </summary>
    public void SetPath(Vector3[] path, bool partial)
    {
        LastChangeTime = Time.GameTime;
        if (path.Length > 0)
        {
            status = partial ? Status.Partial : Status.Ready;
            this.path = path;
        }
        else
        {
            status = Status.NotReady;
        }
    }

    /// <summary>Drops the first corner; at the last corner the path becomes <see cref="Status.NotReady"/> instead.</summary>
    public void GoNext()
    {
        if (path == null || path.Length < 2)
            status = Status.NotReady;
        else
            path = path[1..];
    }

    /// <summary>The next corner, or the zero vector when there is none.</summary>
    public Vector3 CurrentTarget() => path is { Length: > 0 } ? path[0] : Vector3.Zero;
}
