/*
 * Checks real window output in two ways: by starting the app as a separate process, and by running
 * a small hand-built scene through DesktopHost in this process. Both end in a screenshot that is
 * read back with Png. The scene test gives each solid its own pure colour and finds it again by
 * the centroid of the matching pixels, which shows where it was drawn and whether it was drawn at
 * all. Screenshots go into a temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Rendering;
using Color = Evac.Engine.Color;

namespace Evac.Desktop.Tests.Window;

using Scene = Evac.Engine.Scene;

[Collection("Window")]
public sealed class WindowRuns : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "evac-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [DisplayFact]
    public void TheAppRunsAFewFramesAndWritesAScreenshotIntoANewFolder()
    {
        // Neither the folder nor its nested child exists yet, so the app has to create both
        // levels.
        var shot = Path.Combine(folder, "nested", "shot.png");
        var app = Path.Combine(AppContext.BaseDirectory, "Evac.App.dll");
        // The dotnet command line sets DOTNET_HOST_PATH for the processes it starts, so the app
        // runs on the same host as the tests; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { "exec", app, "--frames", "10", "--screenshot", shot })
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        // Read in the background while standard output is drained below. Reading one after the
        // other could block for good once the app fills the pipe nobody is reading.
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        // A safety net against a hung window, not a speed check.
        if (!process.WaitForExit(120_000))
        {
            process.Kill();
            Assert.Fail("the app did not finish 10 frames");
        }

        Assert.True(process.ExitCode == 0, "exit code " + process.ExitCode + ": " + stderr.Result);
        var png = Png.Read(shot);
        // No size was passed on the command line, so this is the app's default.
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 20, "the picture is (nearly) one colour");
    }

    [DisplayFact]
    public void PlusXIsDrawnOnTheRightPlusYAtTheTopAndMirroredSolidsKeepTheirFaces()
    {
        var shot = Path.Combine(folder, "axes.png");
        // Created before any object, since the camera and the solids are never handed to a scene
        // by name.
        using var scene = new Scene();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Black matches none of the colour tests below, so only the solids are counted.
        camera.backgroundColor = Color.Black;

        Solid(PrimitiveShape.Box, new Vector3(1.3f, 0f, 6f), new Vector3(0.6f), Color.Red);
        Solid(PrimitiveShape.Box, new Vector3(-1.3f, 0f, 6f), new Vector3(0.6f), Color.Blue);
        Solid(PrimitiveShape.Sphere, new Vector3(0f, 2.2f, 6f), new Vector3(0.6f), Color.Green);
        Solid(PrimitiveShape.Box, new Vector3(0f, -0.9f, 6f), new Vector3(-0.6f, 0.6f, 0.6f), new Color(1f, 1f, 0f));
        // A square facing the camera (corners clockwise as the camera sees them), and its mirror image.
        var quad = new Mesh
        {
            name = "quad",
            vertices = [new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0), new(-1, -1, 0)],
            indices = [0, 1, 2, 0, 2, 3],
        };
        Solid(PrimitiveShape.Mesh, new Vector3(-1f, -2.5f, 6f), new Vector3(0.3f), Color.Magenta).mesh = quad;
        // The negative x scale reverses the order of the corners on screen. Culling by that order
        // alone would drop this square, and the cyan count would be 0.
        Solid(PrimitiveShape.Mesh, new Vector3(1f, -2.5f, 6f), new Vector3(-0.3f, 0.3f, 0.3f), Color.Cyan).mesh = quad;

        var host = new DesktopHost(540, 960) { Frames = 3, ScreenshotPath = shot };
        Assert.Equal(0, host.Run(scene));

        var png = Png.Read(shot);
        float midX = png.Width / 2f, midY = png.Height / 2f;
        // Both limits matter: yellow and magenta are also strong in red, but their green or blue
        // is far above 60.
        var red = png.Centroid((r, g, b) => r > 200 && g < 60 && b < 60);
        var blue = png.Centroid((r, g, b) => b > 200 && r < 60 && g < 60);
        var green = png.Centroid((r, g, b) => g > 200 && r < 60 && b < 60);
        var yellow = png.Centroid((r, g, b) => r > 200 && g > 200 && b < 60);
        var magenta = png.Centroid((r, g, b) => r > 200 && b > 200 && g < 60);
        var cyan = png.Centroid((r, g, b) => g > 200 && b > 200 && r < 60);

        Assert.True(red.Count > 100 && red.X > midX + 50, $"+X box on the right: {red}");
        Assert.True(blue.Count > 100 && blue.X < midX - 50, $"-X box on the left: {blue}");
        // Picture rows count downwards, so a solid higher up in the world has the smaller Y.
        Assert.True(green.Count > 100 && green.Y < midY - 50, $"+Y sphere at the top of the picture: {green}");
        Assert.True(yellow.Count > 100 && MathF.Abs(yellow.X - midX) < 10, $"box with a negative scale still shows its faces: {yellow}");
        Assert.True(magenta.Count > 100 && magenta.X < midX, $"mesh front faces the camera: {magenta}");
        Assert.True(cyan.Count > 100 && cyan.X > midX, $"mirrored mesh still shows: {cyan}");
    }

    /// <summary>
    /// Returns the renderer so that callers using PrimitiveShape.Mesh can still assign the mesh.
    /// </summary>
    static MeshRenderer Solid(PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(shape.ToString());
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        // Unlit, because shading would darken some faces and take them out of the colour limits
        // above.
        renderer.sharedMaterial = new Material("flat", Color.White, Shading.Unlit);
        return renderer;
    }
}
