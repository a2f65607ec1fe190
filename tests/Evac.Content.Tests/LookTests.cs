/*
 * Checks what the player sees of a fighter: the leg swing, the hit flash, the fall at death, and
 * walls that turn see-through when they stand between the camera and the followed fighter. Each
 * test opens its own scene, puts a fighter in with Place, moves things by hand and advances frames
 * before reading rotations, flash or opacity. The scene must exist before Place is called, and the
 * library must be loaded before the scene.
 */
using System.Numerics;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;
using Quillon.Toolkit;

namespace Evac.Content.Tests;

/// <summary>The fighters' bodies move by their animators, and the camera keeps the followed fighter in sight.</summary>
public class LookTests
{
    static readonly ContentLibrary library;

    // Loaded before any test makes its scene: a load leaves no current scene behind.
    static LookTests() => library = ContentLibrary.Load(ContentFolder.Root);

    /// <summary>
    /// Puts a fighter into the current scene that stands still unless the test moves it: a
    /// kinematic body is not pushed by physics, and its Player or AI is switched off. The holder
    /// gets its CoreDefProvider before the character is created under it.
    /// </summary>
    static Character Place(string name, Vector3 position)
    {
        var holder = new SceneObject("Holder");
        holder.AddComponent<CoreDefProvider>().coreDef = library.CoreDef;
        var character = EngineObject.Instantiate(library.Combat.Characters[name], holder.Transform);
        character.Transform.Position = position;
        character.GetComponent<Rigidbody>()!.isKinematic = true;
        foreach (var steering in character.SceneObject.GetComponents<Behaviour>().Where(b => b is Player or AI))
            steering.Enabled = false;
        return character;
    }

    [Fact]
    public void SpeedSwingsTheLegsHitsFlashTheBodyAndDeathLaysItDownAndSinksIt()
    {
        using var scene = new Scene();
        var grunt = Place("grunt", Vector3.Zero);
        var visual = grunt.visual!.Transform;
        var leg = visual.Find(CharacterBody.LegL)!;
        // The resting pose has to be read before the first frame, as the swing is measured against
        // it.
        var rest = leg.LocalRotation;
        // The character measures its own speed: walk it at 3 units per second.
        var swing = 0f;
        for (var i = 0; i < 30; i++)
        {
            grunt.Transform.Position += new Vector3(0f, 0f, 3f * SceneAdvance.Frame);
            scene.AdvanceFrames();
            // The leg swings back and forth, so the largest angle over the 30 frames is kept; the
            // last frame could catch it near rest.
            swing = MathF.Max(swing, Rotations.Angle(rest, leg.LocalRotation));
        }
        Assert.InRange(swing, 20f, 40f);

        // One point of damage hurts without killing: the flash is full after the next frame and
        // gone 10 frames later.
        grunt.damageable.TakeDamages(1, grunt.Transform, null, Vector3.UnitZ, ignoreShield: true);
        scene.AdvanceFrames();
        Assert.Equal(1f, grunt.renderer!.flash);
        scene.AdvanceFrames(10);
        Assert.Equal(0f, grunt.renderer!.flash);

        grunt.damageable.TakeDamages(1000, grunt.Transform, null, Vector3.UnitZ, ignoreShield: true);
        scene.AdvanceFrames(60);
        Assert.InRange(Rotations.Angle(Quaternion.Identity, visual.LocalRotation), 80f, 95f); // lying on its back
        var delay = library.CoreDef.charactersCommon.disapearDelay;
        // The count starts at 1 because the 60 frames above are taken as the first second. It
        // stops 0.1 s short of the delay, so the body is checked before it is hidden.
        for (var t = 1f; t < delay - 0.1f; t += SceneAdvance.Frame)
            scene.AdvanceFrames();
        Assert.True(visual.LocalPosition.Y < -0.5f, "sunk into the ground before it is hidden");
    }

    [Fact]
    public void AWallBetweenTheCameraAndTheFollowedFighterFadesAndComesBackOnceItNoLongerHides()
    {
        using var scene = new Scene();
        var hero = Place("player", Vector3.Zero);
        var rig = new SceneObject("Rig").AddComponent<CamController>();
        rig.Setup(hero);
        var camera = new SceneObject("Camera");
        // The straight line from here to the fighter at the origin is 2 units high at z = -2,
        // below the top of the 2.5 high wall placed there.
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        var fade = camera.AddComponent<SightFade>();
        fade.rig = rig;
        var level = new SceneObject("Level");
        // The lambda reads the variable at each call, so assigning level further down is enough to
        // switch levels.
        fade.level = () => level;
        // Without a parent the box goes into the current level. The size is applied as the
        // object's scale.
        MeshRenderer Box(string name, Vector3 at, Vector3 size, int layer, SceneObject? parent = null)
        {
            var box = new SceneObject(name, (parent ?? level).Transform) { Layer = layer };
            box.Transform.Position = at;
            box.Transform.LocalScale = size;
            return box.AddComponent<MeshRenderer>();
        }
        var wall = Box("Wall", new Vector3(0f, 1.25f, -2f), new Vector3(6f, 2.5f, 0.5f), Layers.Default);
        var aside = Box("Aside", new Vector3(8f, 1.25f, -2f), new Vector3(2f, 2.5f, 0.5f), Layers.Default);
        var floor = Box("Floor", new Vector3(0f, -0.2f, -3f), new Vector3(10f, 0.4f, 10f), Layers.Ground);
        // Outside the level (a bullet, an effect): never faded.
        var stray = Box("Stray", new Vector3(0f, 1.25f, -4f), new Vector3(6f, 2.5f, 0.5f), Layers.Default, new SceneObject("Effects"));
        scene.AdvanceFrames(30);
        // Compared exactly: within 30 frames the fade must have reached its limit, not just come
        // near it.
        Assert.Equal(fade.minOpacity, wall.opacity);
        Assert.Equal(1f, aside.opacity);
        Assert.Equal(1f, floor.opacity);
        Assert.Equal(1f, stray.opacity);

        // The wall is 6 wide, so around x = 12 it spans 9 to 15 and leaves the line of sight at x
        // = 0.
        wall.Transform.Position += new Vector3(12f, 0f, 0f);
        scene.AdvanceFrames(30);
        Assert.Equal(1f, wall.opacity);

        // The next level's walls are listed when it comes.
        var next = new SceneObject("Next level");
        // The parent is passed explicitly because level still refers to the old level at this
        // point.
        var nextWall = Box("Wall", new Vector3(0f, 1.25f, -2f), new Vector3(6f, 2.5f, 0.5f), Layers.Default, next);
        level = next;
        scene.AdvanceFrames(30);
        Assert.Equal(fade.minOpacity, nextWall.opacity);
    }
}
