/// <summary>The AI's copy of a computed navigation path: corner points consumed from the front.</summary>
public class NavPath
{
    const int InitialCorners = 32;

    public enum Status
    {
        NotReady = 0,
        Partial = 1,
        Ready = 2,
    }

    // The corners of the last path set, copied into one buffer that grows only for a longer path (re-planning makes
    // nothing). It starts as large as a navigation query's own corner buffer, so that growing it is not left to the
    // first long path in play: an AI's path is made with the AI, at the level build.
    Vector3[] corners = new Vector3[InitialCorners];
    int first;
    int count;

    /// <summary>Usability of the path; only a <see cref="Status.Ready"/> path is followed.</summary>
    public Status status { get; private set; }

    /// <summary>The remaining corners, next one first; empty before the first path.</summary>
    public ReadOnlySpan<Vector3> path => corners.AsSpan(first, count);

    /// <summary>Game-clock seconds when the last path was set (even an empty one).</summary>
    public float LastChangeTime { get; private set; }

    /// <summary>Game-clock seconds since <see cref="LastChangeTime"/>.</summary>
    public float Duration => Time.GameTime - LastChangeTime;

    /// <summary>
    /// Installs a copy of <paramref name="path"/> as <see cref="Status.Partial"/> or <see cref="Status.Ready"/>; an empty
    /// list makes the path <see cref="Status.NotReady"/> and keeps the old corners. Either way the change time is now.
    /// </summary>
    public void SetPath(ReadOnlySpan<Vector3> path, bool partial)
    {
        LastChangeTime = Time.GameTime;
        if (path.Length > 0)
        {
            status = partial ? Status.Partial : Status.Ready;
            if (corners.Length < path.Length)
                corners = new Vector3[Math.Max(path.Length, 2 * corners.Length)];
            path.CopyTo(corners);
            first = 0;
            count = path.Length;
        }
        else
        {
            status = Status.NotReady;
        }
    }

    /// <summary>Drops the first corner; at the last corner the path becomes <see cref="Status.NotReady"/> instead.</summary>
    public void GoNext()
    {
        if (count < 2)
        {
            status = Status.NotReady;
            return;
        }
        first++;
        count--;
    }

    /// <summary>The next corner, or the zero vector when there is none.</summary>
    public Vector3 CurrentTarget() => count > 0 ? corners[first] : Vector3.Zero;
}
