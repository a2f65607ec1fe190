using System.Numerics;
using Evac.Content;
using Evac.Engine;
using Evac.Engine.Animation;
using Evac.Engine.Physics;
using Evac.Engine.Rendering;

namespace Evac.App.Tools;

/// <summary>
/// The scene of <c>--view-characters</c>: every fighter template side by side on a floor, seen from the game's camera
/// angle, turning slowly, all playing the same loop of motions through their animators (breathing, walking at their own
/// speed while shooting, a hit with its stun, the victory pose, a death), so a new look or motion can be judged at a glance.
/// The fighters are not started: no aiming, no bullets, no physics steering, only the animators.
/// </summary>
public static class CharacterViewer
{
    public static Scene Build(ContentLibrary content)
    {
        var scene = new Scene();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>();
        Props.Terrain(new SceneObject("Land").Transform, content.Palette);

        // The fighters read the definitions from above, as they do under the game's core controller.
        var lineUp = new SceneObject("LineUp");
        lineUp.AddComponent<CoreDefProvider>().coreDef = content.CoreDef;
        var names = content.Combat.Characters.Keys.Order(StringComparer.Ordinal).ToList();
        // Rows of up to five, front to back, on one floor.
        const float spacing = 1.6f, rowDepth = 2.2f;
        const int perRow = 5;
        var columns = Math.Min(perRow, names.Count);
        var rows = (names.Count + perRow - 1) / perRow;
        var width = spacing * (columns - 1);
        var depth = rowDepth * (rows - 1);
        var floor = new SceneObject("Floor");
        floor.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        floor.Transform.LocalScale = new Vector3(width + 3f, 0.4f, depth + 3f);
        floor.AddComponent<MeshRenderer>().sharedMaterial = content.Palette.Get("ground", Palette.FileName, "materials");
        for (var i = 0; i < names.Count; i++)
        {
            var template = content.Combat.Characters[names[i]];
            var copy = SceneObject.Instantiate(template.SceneObject, lineUp.Transform);
            var (row, column) = Math.DivRem(i, perRow);
            copy.Transform.SetPositionAndRotation(new Vector3(-width / 2f + column * spacing, 0f, depth / 2f - row * rowDepth), Quaternion.Identity);
            copy.GetComponent<Rigidbody>()!.isKinematic = true;
            // Nobody steers them: the player's joystick and the AI stay off.
            foreach (var steering in copy.GetComponents<Behaviour>().Where(b => b is Player or AI))
                steering.Enabled = false;
            copy.AddComponent<MotionLoop>().character = copy.GetComponent<Character>()!;
        }

        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Rotation = Rotations.Euler(50f, 0f, 0f);
        var distance = MathF.Max(6f, MathF.Max(width * 1.1f, depth * 1.6f) + 2f);
        cameraObject.Transform.Position = new Vector3(0f, 0.7f, 0f) - cameraObject.Transform.Forward * distance;
        var camera = cameraObject.AddComponent<Camera>();
        camera.isMain = true;
        camera.fieldOfView = 40f;
        return scene;
    }

    /// <summary>Plays the loop of motions on one fighter's animator: the game's own parameters and triggers, by the game clock.</summary>
    public sealed class MotionLoop : Behaviour
    {
        /// <summary>Seconds of one pass through the loop.</summary>
        public const float Length = 12f;

        /// <summary>Degrees per second of the turntable.</summary>
        public const float TurnSpeed = 20f;

        public Character character = null!;
        float lastShot;

        protected override void Update()
        {
            var anim = character.anim!;
            Transform.Rotation = Rotations.Euler(0f, 180f + TurnSpeed * Time.GameTime, 0f);
            var t = Time.GameTime % Length;
            if (t < Time.DeltaTime)
            {
                anim.Play("Idle");
                SetArms(anim, 1f);
            }
            anim.SetFloat("speed", t is > 2f and < 5f ? character.speed : 0f);
            if (t is > 2f and < 5.5f && t - lastShot > 0.35f)
            {
                lastShot = t;
                anim.SetTrigger(character.GetComponent<CharacterAnimOnShoot>()!.triggers[0]);
            }
            Once(t, 6f, () => { anim.SetTrigger("Hit"); anim.SetTrigger("Stun"); });
            Once(t, 7f, () => { anim.SetTrigger("Win"); SetArms(anim, 0f); });
            Once(t, 9.5f, () => { SetArms(anim, 1f); anim.SetTrigger("Hit"); anim.SetTrigger("Die"); });
            if (t < lastShot)
                lastShot = 0f;
        }

        static void Once(float t, float at, Action action)
        {
            if (t >= at && t - Time.DeltaTime < at)
                action();
        }

        static void SetArms(Animator anim, float weight)
        {
            anim.SetLayerWeight(anim.GetLayerIndex("RightArm"), weight);
            anim.SetLayerWeight(anim.GetLayerIndex("LeftArm"), weight);
        }
    }
}
