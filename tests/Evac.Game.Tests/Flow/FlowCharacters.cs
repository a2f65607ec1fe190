using System.Numerics;
using Evac.Engine;
using Evac.Engine.Physics;
using Evac.Game.Tests.Combat;

namespace Evac.Game.Tests.Flow;

/// <summary>Small character templates built in code for the flow tests: unarmed capsule bodies with hit points.</summary>
public static class FlowCharacters
{
    /// <summary>A character template root named <paramref name="name"/>: body, capsule, hit points, steering, hand, aim and animator.</summary>
    static Character NewBody(string name, int hp)
    {
        var obj = SceneObject.CreateTemplate(name);
        var body = obj.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var collider = obj.AddComponent<CapsuleCollider>();
        collider.radius = 0.5f;
        collider.height = 2f;
        collider.center = new Vector3(0, 1, 0);
        var damageable = obj.AddComponent<Damageable>();
        var controller = obj.AddComponent<BodyCharacterController>();
        controller.body = body;
        var hand = new SceneObject("hand", obj.Transform);
        var handler = hand.AddComponent<WeaponHandler>();
        handler.weaponCont = new SceneObject("weaponCont", hand.Transform).Transform;
        var aim = obj.AddComponent<AimAuto>();
        var anim = obj.AddComponent<Evac.Engine.Animation.Animator>();
        anim.controller = CombatScene.NewController("SpecialAttack");
        var character = obj.AddComponent<Character>();
        character.initHp = hp;
        character.collider = collider;
        character.bodyCharacterController = controller;
        character.weaponHandler = handler;
        character.damageable = damageable;
        character.aimAuto = aim;
        character.anim = anim;
        character.visual = new SceneObject("visual", obj.Transform);
        return character;
    }

    /// <summary>A player template: the <see cref="Player"/> on the root with a special attack handler and a recording attack (no joystick: the game adds it).</summary>
    public static SceneObject NewPlayer(string name = "Hero", int hp = 100)
    {
        var character = NewBody(name, hp);
        var obj = character.SceneObject;
        var handler = obj.AddComponent<SpecialAttackHandler>();
        handler.attack = obj.AddComponent<RecordingAttack>();
        var player = obj.AddComponent<Player>();
        player.character = character;
        player.specialAttack = handler;
        return obj;
    }

    /// <summary>An AI template: the <see cref="AI"/> on the root.</summary>
    public static SceneObject NewAi(string name = "Enemy", int hp = 50)
    {
        var character = NewBody(name, hp);
        character.SceneObject.AddComponent<AI>().character = character;
        return character.SceneObject;
    }
}
