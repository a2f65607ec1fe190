using System.Numerics;
using Evac.Engine;
using Evac.Engine.Hosting;
using Evac.Engine.Input;
using Evac.Engine.Physics;

namespace Evac.App.Autoplay;

/// <summary>
/// The bot's hands in a game, playing like a decent new player through the touch input alone: the finger goes down low
/// on the screen and stays down; it drags up to walk the route to the win zone and sideways to turn, the sideways drag
/// in proportion to the heading error (as a person corrects what they see). When an enemy shoots at the player it
/// turns to face that enemy and holds still to shoot back if the enemy is in range. It lifts the finger to release the
/// special attack when the gauge is full and an enemy stands in the wave's reach ahead, then presses again.
/// Everything it needs that does not change during a game is taken once, when the game's player appears.
/// </summary>
public sealed class BotPilot
{
    /// <summary>Heading error, degrees, at which the finger is fully to the side.</summary>
    const float FullTurnError = 40f;

    /// <summary>Seconds an enemy that hit the player stays the one to face.</summary>
    const float ThreatMemory = 2.5f;

    /// <summary>An attacker farther than this, in units, is not worth turning to.</summary>
    const float ThreatReach = 14f;

    /// <summary>Where the finger goes down, as fractions of the screen (the lower middle, where a thumb rests).</summary>
    static readonly Vector2 PressAt = new(0.5f, 0.3f);

    readonly BotRoute route = new();
    Player? player;
    Character? character;
    float joystickRadius, deadZone, range, specialReach, specialCone;
    bool fingerDown;
    Character? threat;
    float threatTime;

    /// <summary>Special attacks released with a full gauge in the current game.</summary>
    public int Specials { get; private set; }

    /// <summary>The route of the current game (for reports and tests).</summary>
    public BotRoute Route => route;

    /// <summary>Takes what a game holds fixed: the player, its joystick size, its weapon's range, the special's reach, the win zone.</summary>
    public void Begin(Player newPlayer, WinZone? winZone, CoreDef def)
    {
        if (character.IsAlive())
            character!.damageable.onHit -= OnPlayerHit;
        player = newPlayer;
        character = newPlayer.character;
        character.damageable.onHit += OnPlayerHit;
        joystickRadius = newPlayer.joystickController.maxScreenRatio * Screen.Height;
        deadZone = def.player.rotationDeadZone;
        var weapon = character.weaponHandler.weapon;
        range = weapon.IsAlive() ? weapon!.Range : 0f;
        var attack = newPlayer.specialAttack.attack;
        specialReach = attack.GetMaxDist(1f);
        specialCone = attack is SpecialAttackPushFront push ? push.angle : 30f;
        var radius = character.collider is CapsuleCollider capsule ? capsule.radius * MathF.Abs(capsule.Transform.LossyScale.X) : 0.5f;
        route.Reset(winZone != null ? winZone.Transform.Position : character.Transform.Position, radius);
        fingerDown = false;
        threat = null;
        Specials = 0;
    }

    /// <summary>Lifts the finger if it is down (the game left the HUD).</summary>
    public void Release(InputState input)
    {
        if (fingerDown)
            input.SetPointer(Finger(0f, 0f), false);
        fingerDown = false;
    }

    /// <summary>One frame of play: where the finger is, and whether it touches.</summary>
    public void Steer(InputState input)
    {
        if (player == null || !character.IsAlive() || !character!.damageable.Alive)
        {
            Release(input);
            return;
        }
        if (!fingerDown)
        {
            // The press itself: the joystick's centre is where the finger lands.
            input.SetPointer(Finger(0f, 0f), true);
            fingerDown = true;
            return;
        }
        if (player.specialAttack.AttackRatio >= 1f && EnemyInWave())
        {
            input.SetPointer(Finger(0f, 0f), false);
            fingerDown = false;
            Specials++;
            return;
        }

        var now = Time.GameTime;
        var position = character.Transform.Position;
        Vector3 toward;
        float forward;
        if (Threat(now, position) is { } attacker)
        {
            toward = attacker.Transform.Position;
            // Close enough to shoot back: hold still (the weapon fires by itself); otherwise close in.
            forward = Vector3.Distance(toward, position) < range * 0.85f ? 0f : 0.6f;
            route.Target(position, now, walking: false);
        }
        else
        {
            toward = route.Target(position, now, walking: true);
            forward = 0.9f;
        }

        var local = character.Transform.InverseTransformDirection(toward - position);
        var error = MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
        var side = 0f;
        if (MathF.Abs(error) > 3f)
            side = MathF.CopySign(deadZone + (1f - deadZone) * MathF.Min(1f, MathF.Abs(error) / FullTurnError), error);
        // Far off the heading: turn nearly on the spot first.
        if (MathF.Abs(error) > 70f)
            forward = MathF.Min(forward, 0.1f);
        // Keep the finger inside the joystick's radius, so its centre stays put.
        var length = MathF.Sqrt(side * side + forward * forward);
        if (length > 0.98f)
        {
            forward *= 0.98f / length;
            side *= 0.98f / length;
        }
        input.SetPointer(Finger(side, forward), true);
    }

    Vector2 Finger(float side, float forward) =>
        new Vector2(Screen.Width * PressAt.X, Screen.Height * PressAt.Y) + new Vector2(side, forward) * joystickRadius;

    void OnPlayerHit(Transform source, Character? hitter, int damages)
    {
        if (hitter != null && !hitter.isHumanPlayer)
        {
            threat = hitter;
            threatTime = Time.GameTime;
        }
    }

    Character? Threat(float now, Vector3 position)
    {
        if (threat == null)
            return null;
        if (!threat.IsAlive() || !threat.damageable.Alive || now - threatTime > ThreatMemory
            || Vector3.Distance(threat.Transform.Position, position) > ThreatReach)
        {
            threat = null;
            return null;
        }
        return threat;
    }

    // A living enemy within most of the wave's reach, inside its cone ahead.
    bool EnemyInWave()
    {
        var t = character!.Transform;
        foreach (var enemy in character.aimAuto.oppponents)
        {
            if (!enemy.IsAlive() || !enemy!.damageable.Alive)
                continue;
            var d = enemy.Transform.Position - t.Position;
            if (d.Length() < specialReach * 0.8f && d.Angle(t.Forward) < specialCone)
                return true;
        }
        return false;
    }
}
