using System.Numerics;
using Evac.Engine;
using Evac.Engine.Physics;
using Evac.Game.Tests.Combat;

namespace Evac.Game.Tests.Flow;

/// <summary>Small character templates built in code for the flow tests: unarmed capsule bodies with hit points.</summary>
public static class FlowCharacters
{
    /// <summary>A character template root named <paramref name="name"/>: body, capsule, hit points, steering, hand, aim and animator.</summary>
    static Character NewBody(string name, int hp) =>
        CombatScene.AddCharacterParts(SceneObject.CreateTemplate(name), hp, "SpecialAttack");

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
