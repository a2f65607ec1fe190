/*
 * Runs the demo scene for 20 frames through DesktopHost, reads the screenshot back and judges it
 * by the share of pixels of a known colour in fixed rectangles. Run makes one picture, Share turns
 * a rectangle and a colour predicate into a fraction, and the tests compare that fraction with a
 * threshold. Pictures of one test go into one temporary folder, so two runs in the same test need
 * different names. Dispose removes the folder afterwards.
 */
using Evac.App.Demo;
using Evac.Engine.Rendering;

namespace Evac.Desktop.Tests.Window;

/// <summary>The demo scene in a real window: what its screenshots show.</summary>
[Collection("Window")]
public sealed class DemoWindowRuns : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test a folder of its own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "evac-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    Png Run(int width, int height, bool overlay, string name)
    {
        var shot = Path.Combine(folder, name + ".png");
        using (var scene = DemoScene.Build())
        {
            // Set before Run, so that all 20 frames are drawn with the chosen state.
            scene.DebugLines.Enabled = overlay;
            Assert.Equal(0, new DesktopHost(width, height) { Frames = 20, ScreenshotPath = shot }.Run(scene));
        }
        var png = Png.Read(shot);
        // Share derives its scale from the width, so a picture of another size would put its
        // rectangles in the wrong place.
        Assert.Equal((width, height), (png.Width, png.Height));
        return png;
    }

    /// <summary>Share (0..1) of the pixels of a rectangle (window pixels from the top-left, scaled from 540×960) that match.</summary>
    static float Share(Png png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        // Whole-number scale: 540 gives 1 and 1080 gives 2, so x 28..80 becomes 56..160. Widths
        // must be multiples of 540, and a rectangle must not be empty, or the division below gives
        // NaN.
        var k = png.Width / 540;
        int hits = 0, all = 0;
        for (var y = y0 * k; y < y1 * k; y++)
            for (var x = x0 * k; x < x1 * k; x++)
            {
                var (r, g, b) = png[x, y];
                all++;
                if (match(r, g, b))
                    hits++;
            }
        return (float)hits / all;
    }

    static bool IsButtonOrange(byte r, byte g, byte b) => r > 230 && g is > 110 and < 170 && b < 60;

    static bool IsBand(byte r, byte g, byte b) => r < 40 && g < 45 && b is > 25 and < 70;

    static bool IsNavMeshEdge(byte r, byte g, byte b) => r < 90 && g > 200 && b > 235;

    static bool IsTriggerWire(byte r, byte g, byte b) => r > 230 && g < 110 && b > 200;

    [DisplayFact]
    public void TheCanvasBandsAndTheCounterButtonShowAtBothSizes()
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            var png = Run(w, h, overlay: false, $"demo-{w}");
            // The button spans x 20..300, y 90..165 at 540x960; its label sits in the middle, so look at its ends.
            Assert.True(Share(png, 28, 98, 80, 158, IsButtonOrange) > 0.95f, $"{w}x{h}: the left end of the button is not orange");
            Assert.True(Share(png, 240, 98, 292, 158, IsButtonOrange) > 0.95f, $"{w}x{h}: the right end of the button is not orange");
            // The dark bands at the top and bottom, and the 3D view between them.
            Assert.True(Share(png, 200, 252, 340, 266, IsBand) > 0.9f, $"{w}x{h}: no top band");
            Assert.True(Share(png, 200, 950, 340, 958, IsBand) > 0.9f, $"{w}x{h}: no bottom band");
            // An upper bound this time: a band stretched over the 3D view would push the share
            // towards 1.
            Assert.True(Share(png, 100, 400, 440, 600, IsBand) < 0.05f, $"{w}x{h}: the middle is covered");
        }
    }

    [DisplayFact]
    public void TheOverlayDrawsTheNavigationMeshAndTheTriggerOnlyWhenEnabled()
    {
        var off = Run(540, 960, overlay: false, "overlay-off");
        var on = Run(540, 960, overlay: true, "overlay-on");

        // The rectangle holds 540 x 450 = 243,000 pixels, so 0.0005 allows up to 121 stray ones,
        // while the 0.005 asked for with the overlay needs more than 1,215.
        var edgesOff = Share(off, 0, 270, 540, 720, IsNavMeshEdge);
        var edgesOn = Share(on, 0, 270, 540, 720, IsNavMeshEdge);
        Assert.True(edgesOff < 0.0005f, $"navigation mesh edges drawn without the overlay: {edgesOff}");
        Assert.True(edgesOn > 0.005f, $"no navigation mesh edges with the overlay: {edgesOn}");
        Assert.True(Share(off, 0, 270, 540, 720, IsTriggerWire) < 0.0005f, "trigger wire drawn without the overlay");
        Assert.True(Share(on, 0, 270, 540, 720, IsTriggerWire) > 0.0005f, "no trigger wire with the overlay");
    }
}
