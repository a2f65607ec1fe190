using System.Numerics;
using Evac.App.Tools;
using Evac.Content;
using Evac.Desktop;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.Rendering;
using Evac.Engine.UI;

namespace Evac.App.Tests.Game;

/// <summary>
/// How the game looks in a real window: a fight at 540 × 960 and 1080 × 1920, a death, the extraction and a level from
/// above, brought up headless (the bot plays) and then drawn for a few frames. <c>tools/screens.sh</c> keeps them in
/// docs/screens. The fight is also checked for cast shadows (the ground where the player's shadow falls is darker than
/// beside it) and for readable HUD text (every light glyph pixel has a dark rim pixel next to it).
/// </summary>
[Collection("Window")]
public sealed class LookPictures : IDisposable
{
    const int FightLevel = 4;
    readonly string folder = Path.Combine(Path.GetTempPath(), "evac-looks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    Png Picture(Scene scene, string name, int width = 540, int height = 960)
    {
        var shot = Path.Combine(folder, name + ".png");
        Assert.Equal(0, new DesktopHost(width, height) { Frames = 3, ScreenshotPath = shot, FixedStep = true }.Run(scene));
        if (Environment.GetEnvironmentVariable("EVAC_SHOTS_DIR") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        var png = Png.Read(shot);
        Assert.True(png.DistinctColours() > 200, name + ": the picture is (nearly) flat");
        return png;
    }

    /// <summary>A run warmed up at <paramref name="level"/> with the bot playing.</summary>
    static TestGame AtLevel(long level)
    {
        var run = TestGame.Start();
        run.AdvanceFrames();
        run.Game.App.savedDataController!.SavedData.inventory.SetCount(SavedDataTUType.LEVEL_IDX, level);
        run.Game.App.Quit();
        run.Autoplay();
        return run;
    }

    static float Luma((byte R, byte G, byte B) c) => (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;

    /// <summary>Mean brightness of the 5 × 5 pixels around a world point on the picture, or null when it is off the picture.</summary>
    static float? GroundBrightness(Png png, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        int x = (int)MathF.Round(p.X), y = png.Height - 1 - (int)MathF.Round(p.Y);
        if (p.Z <= 0f || x < 2 || y < 2 || x >= png.Width - 2 || y >= png.Height - 2)
            return null;
        var sum = 0f;
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
                sum += Luma(png[x + dx, y + dy]);
        return sum / 25f;
    }

    [DisplayFact]
    public void AFightCastsShadowsUnderItsFightersAndItsHudTextStandsOutAtBothSizes()
    {
        using var run = AtLevel(FightLevel);
        var core = run.Game.Core;
        var camera = run.Game.Camera;
        bool InView(Character c)
        {
            var p = camera.WorldToScreenPoint(c.Transform.Position);
            return p.Z > 0f && p.X > 30f && p.X < 510f && p.Y > 960f * 0.12f && p.Y < 960f * 0.7f;
        }
        // The player is under its hit-point bar and popping numbers: the enemies' shadows are looked at.
        var enemies = () => core.AllCharacters.Where(c => !c.isHumanPlayer && c.damageable.Alive && InView(c)).ToList();
        run.AdvanceUntil(() => run.Screens.Current == run.Screens.hud && Time.FrameCount > 700 && enemies().Count >= 2, 70f, "a fight with two enemies in view");
        var png = Picture(run.Scene, "fight");

        // Where the sun puts the shadow of an enemy's chest on the floor, against the floor as far beside it: one that
        // stands in a wall's shadow may not show it, most must.
        var sun = RenderRegistry.Of(run.Scene).Lights[0].Direction;
        var across = Vector3.Normalize(new Vector3(sun.X, 0f, sun.Z)) * (0.7f * MathF.Sqrt(1f - sun.Y * sun.Y) / -sun.Y);
        var side = Vector3.Cross(Vector3.UnitY, across);
        var seen = new List<string>();
        var shaded = 0;
        foreach (var fighter in enemies())
        {
            var feet = fighter.Transform.Position;
            var inShadow = GroundBrightness(png, camera, feet + across);
            var beside = new[] { feet + side, feet - side, feet - across }
                .Select(p => GroundBrightness(png, camera, p)).Where(b => b.HasValue).Select(b => b!.Value).Order().ToList();
            if (inShadow is not { } dark || beside.Count == 0)
                continue;
            var light = beside[beside.Count / 2];
            seen.Add($"{fighter.SceneObject.Name}: {dark:0.00} against {light:0.00}");
            if (dark < light * 0.85f)
                shaded++;
        }
        Assert.True(seen.Count >= 2 && shaded * 2 >= seen.Count, "cast shadows: " + string.Join("; ", seen));

        AssertRimmed(png, (RectTransform)run.Screens.coreGame!.level!.Transform, "540 x 960");
        var big = Picture(run.Scene, "fight-1080x1920", 1080, 1920);
        AssertRimmed(big, (RectTransform)run.Screens.coreGame!.level!.Transform, "1080 x 1920");
    }

    /// <summary>Every white pixel of the label's rectangle has a pixel at least 0.55 darker within a stroke's width (3 pixels at 540 wide): its rim.</summary>
    static void AssertRimmed(Png png, RectTransform label, string size)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        label.GetWorldCorners(corners);
        var margin = 6 * Math.Max(1, png.Width / 540);
        int x0 = Math.Max(margin, (int)corners[0].X), x1 = Math.Min(png.Width - 1 - margin, (int)corners[2].X);
        int y0 = Math.Max(margin, png.Height - (int)corners[2].Y), y1 = Math.Min(png.Height - 1 - margin, png.Height - (int)corners[0].Y);
        var reach = Math.Max(3, 3 * png.Width / 540);
        int light = 0, bare = 0;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                // The label is white: the world's light colours (cream floor, gold) are not taken for it.
                var c = png[x, y];
                if (Math.Min(c.R, Math.Min(c.G, c.B)) < 235)
                    continue;
                var l = Luma(c);
                light++;
                var darkest = 1f;
                for (var dy = -reach; dy <= reach; dy++)
                    for (var dx = -reach; dx <= reach; dx++)
                        darkest = MathF.Min(darkest, Luma(png[x + dx, y + dy]));
                if (l - darkest < 0.55f)
                    bare++;
            }
        Assert.True(light > 50, $"{size}: the HUD label shows no light text ({light} pixels)");
        Assert.True(bare <= light / 50, $"{size}: {bare} of {light} light text pixels have no dark rim next to them");
    }

    [DisplayFact]
    public void ADeathTheExtractionAndALevelFromAbove()
    {
        using (var run = TestGame.Start())
        {
            // No bot: it would tap through the game-over screen at once. The player is started by a tap and falls where it stands.
            run.AdvanceFrames(30);
            run.Tap(run.Screens.startButton!);
            run.AdvanceSeconds(3f);
            var hp = run.Game.Core.CurrentPlayer!.character.damageable;
            run.AdvanceUntil(() =>
            {
                hp.TakeDamages(hp.CurrentHp, hp.Transform, null, hp.Transform.Forward, ignoreShield: true);
                return !hp.Alive;
            }, 10f, "the player's death");
            run.AdvanceSeconds(0.9f);
            Picture(run.Scene, "death");
        }
        using (var run = TestGame.Start())
        {
            run.Autoplay();
            run.AdvanceUntil(() => run.Logged("VICTORY"), 70f, "the victory");
            run.AdvanceSeconds(1.4f);
            Picture(run.Scene, "extraction");
        }
        var content = ContentLibrary.Load();
        using var top = LevelViewer.Build(content, FightLevel, seed: 1);
        top.DebugLines.Enabled = false;
        Picture(top, "level-top");
    }
}
