using System.Diagnostics;
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.UI;

namespace Evac.App.Tests.Game;

/// <summary>
/// Moves and presses the real X pointer over the host's window with xdotool, one step per few frames, so the game is
/// driven through the host's own mouse input. A tap holds the button about 100 ms. Steps run from the frame update of
/// the scene it is added to; <see cref="Done"/> once every step ran.
/// </summary>
sealed class MouseScript : Behaviour
{
    readonly Queue<(int Wait, Action Step)> steps = new();
    int waited;

    /// <summary>The host window's title, unique per test run, to find the window on the X server.</summary>
    public string windowTitle = "";

    string? window;

    public bool Done => steps.Count == 0;

    public static bool Available()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>After <paramref name="frames"/> frames, a tap on the centre of <paramref name="target"/> (looked up when the step runs).</summary>
    public MouseScript Tap(Func<Component> target, int frames = 20)
    {
        Vector2 at = default;
        steps.Enqueue((frames, () =>
        {
            at = TestGame.CentreOf((RectTransform)target().Transform);
            Xdotool("mousemove", "--window", Window(), ((int)at.X).ToString(), ((int)(Screen.Height - at.Y)).ToString());
            Xdotool("mousedown", "1");
        }));
        steps.Enqueue((6, () => Xdotool("mouseup", "1")));
        return this;
    }

    /// <summary>Waits <paramref name="frames"/> frames more before the script counts as done.</summary>
    public MouseScript Wait(int frames)
    {
        steps.Enqueue((frames, () => { }));
        return this;
    }

    protected override void Update()
    {
        if (steps.Count == 0 || ++waited < steps.Peek().Wait)
            return;
        waited = 0;
        steps.Dequeue().Step();
    }

    string Window()
    {
        if (window != null)
            return window;
        var found = Xdotool("search", "--name", "^" + windowTitle + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(found.Length > 0, "no window titled " + windowTitle);
        return window = found[^1];
    }

    static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output;
    }
}
