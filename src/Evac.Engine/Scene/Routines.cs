using System.Collections;

namespace Evac.Engine;

/// <summary>Yield it from a routine to resume after this many seconds of game clock (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield it from a routine to resume after this many seconds of the real-time clock.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield it from a routine to resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A running timed routine, owned by a behaviour. Yielding it from another routine waits for it to end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal float resumeAt;
    internal int resumeFrame;
    internal Routine? waitingFor;

    internal Routine(Component owner)
    {
        Owner = owner;
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal static Routine Finished(Component owner) => new(owner) { IsRunning = false };

    internal void Stop()
    {
        IsRunning = false;
        stack.Clear();
    }
}

internal enum WaitKind
{
    Frame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Routine,
}

/// <summary>Runs the scene's routines: resumes each one at the point of the frame its wait asks for.</summary>
internal sealed class RoutineScheduler(Scene scene)
{
    readonly List<Routine> running = new();
    Routine[] batch = new Routine[16];

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        routine.stack.Push(body);
        running.Add(routine);
        Step(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == owner)
                r.Stop();
    }

    /// <summary>Resumes the routines that wait for the next frame, for game or real seconds, or for a routine that ended.</summary>
    public void ResumeFrame() => Resume(endOfFrame: false);

    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    void Resume(bool endOfFrame)
    {
        var count = 0;
        var write = 0;
        if (batch.Length < running.Count)
            batch = new Routine[running.Count * 2];
        for (var read = 0; read < running.Count; read++)
        {
            var r = running[read];
            if (!r.IsRunning)
                continue;
            running[write++] = r;
            if (IsDue(r, endOfFrame))
                batch[count++] = r;
        }
        running.RemoveRange(write, running.Count - write);
        for (var i = 0; i < count; i++)
        {
            var r = batch[i];
            batch[i] = null!;
            if (r.IsRunning)
                Step(r);
        }
    }

    bool IsDue(Routine r, bool endOfFrame)
    {
        var clock = scene.Clock;
        return r.wait switch
        {
            WaitKind.EndOfFrame => endOfFrame,
            _ when endOfFrame => false,
            WaitKind.Frame => clock.FrameCount > r.resumeFrame,
            WaitKind.GameSeconds => clock.GameTime >= r.resumeAt,
            WaitKind.RealSeconds => clock.RealTime >= r.resumeAt,
            WaitKind.Routine => r.waitingFor == null || !r.waitingFor.IsRunning,
            _ => false,
        };
    }

    /// <summary>Runs the routine up to its next wait; nested enumerators run as sub-routines.</summary>
    void Step(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, r.Owner);
                r.Stop();
                return;
            }
            if (!r.IsRunning)
                return; // stopped from inside its own body
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            var clock = scene.Clock;
            switch (top.Current)
            {
                case null:
                    r.wait = WaitKind.Frame;
                    r.resumeFrame = clock.FrameCount;
                    return;
                case WaitForSeconds w:
                    r.wait = WaitKind.GameSeconds;
                    r.resumeAt = clock.GameTime + w.Seconds;
                    return;
                case WaitForRealSeconds w:
                    r.wait = WaitKind.RealSeconds;
                    r.resumeAt = clock.RealTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.wait = WaitKind.EndOfFrame;
                    return;
                case Routine other:
                    r.wait = WaitKind.Routine;
                    r.waitingFor = other;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    r.wait = WaitKind.Frame;
                    r.resumeFrame = clock.FrameCount;
                    return;
            }
        }
        r.Stop();
    }
}
