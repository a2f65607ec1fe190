using System.Numerics;
using Evac.Engine;

namespace Evac.Game.Tests.Combat;

/// <summary>An attack that only records the charges it was released with.</summary>
public sealed class RecordingAttack : SpecialAttackBase
{
    public readonly List<float> Ratios = new();

    public override float GetMaxDist(float ratio) => ratio;

    public override void Attack(float ratio) => Ratios.Add(ratio);
}

/// <summary>Builds a player on a <see cref="CombatScene"/> character: joystick, special attack handler with a recording attack, and the player brain.</summary>
public static class PlayerRig
{
    /// <summary>
    /// Makes <paramref name="character"/> the player: adds the joystick (radius 0.1 of the screen height), the handler
    /// with a <see cref="RecordingAttack"/> and the <see cref="Player"/>, and gives its animator a "SpecialAttack" trigger.
    /// </summary>
    public static Player Make(Character character)
    {
        var obj = character.SceneObject;
        obj.SetActive(false);
        character.anim!.controller = CombatScene.NewController("SpecialAttack");
        var joystick = obj.AddComponent<JoystickController>();
        joystick.maxScreenRatio = 0.1f;
        var attack = obj.AddComponent<RecordingAttack>();
        var handler = obj.AddComponent<SpecialAttackHandler>();
        handler.attack = attack;
        var player = obj.AddComponent<Player>();
        player.character = character;
        player.joystickController = joystick;
        player.specialAttack = handler;
        obj.SetActive(true);
        return player;
    }

    public static RecordingAttack Attack(this Player player) => (RecordingAttack)player.specialAttack.attack;

    /// <summary>Yaw in degrees of <paramref name="to"/> relative to <paramref name="from"/>, positive to the right.</summary>
    public static float YawBetween(Quaternion from, Quaternion to)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(from) * to);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }
}
