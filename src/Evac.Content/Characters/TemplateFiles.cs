namespace Evac.Content;

/// <summary>An effect (muzzle flash, hit sparks, death burst, shock wave), as stored in <c>content/effects/NAME.json</c>: particle emitters played together.</summary>
public sealed class EffectFile
{
    /// <summary>Seconds before a played copy goes back to its pool; at least the longest emitter's delay, emission and particle life.</summary>
    public float duration = 1f;
    /// <summary>Sound of the sound bank played with each play (the hurt of a hit, a death, the special's wave); empty: none.</summary>
    public string sound = "";
    /// <summary>At least one.</summary>
    public List<EmitterSpec> emitters = new();
}

/// <summary>One particle emitter of an effect: a burst at <see cref="delay"/> and, with <see cref="rate"/>, a stream over <see cref="emitFor"/> seconds.</summary>
public sealed class EmitterSpec
{
    /// <summary>Particles emitted at once at <see cref="delay"/>; 0 for a stream only.</summary>
    public int count = 10;
    /// <summary>Particles per second for <see cref="emitFor"/> seconds from the start.</summary>
    public float rate;
    public float emitFor;
    /// <summary>Seconds from the play to the burst.</summary>
    public float delay;
    /// <summary>"#RRGGBB" or "#RRGGBBAA" at birth.</summary>
    public string color = "#FFFFFF";
    /// <summary>Colour at the end of a particle's life; empty keeps <see cref="color"/>.</summary>
    public string endColor = "";
    /// <summary>Start speed, units per second, and the share (0 to 1) by which it may fall short at random.</summary>
    public float speed = 3f;
    public float speedRandom;
    /// <summary>Particle life, seconds, above 0.</summary>
    public float lifetime = 0.5f;
    /// <summary>Particle size at birth, world units, above 0, and the share by which it may fall short at random.</summary>
    public float size = 0.2f;
    public float sizeRandom;
    /// <summary>Size at death relative to birth (1 keeps it).</summary>
    public float endSizeScale = 1f;
    /// <summary>"Cone" (along the emitter's forward axis), "Sphere", "Ring" (outwards around the forward axis) or "Box" (along the forward axis from a rectangle).</summary>
    public string shape = "Sphere";
    /// <summary>Cone (and box) spread, degrees.</summary>
    public float angle = 25f;
    /// <summary>Radius of the cone's base, the sphere or the ring, world units.</summary>
    public float radius = 0.1f;
    /// <summary>The box's rectangle [width, height], world units.</summary>
    public float[] box = { 1f, 1f };
    /// <summary>Multiplier of the world gravity on particles.</summary>
    public float gravity;
    /// <summary>Adds light instead of covering (flashes, flames, sparks).</summary>
    public bool additive;
    /// <summary>Seconds of travel a particle is stretched over (sparks); 0 keeps them round.</summary>
    public float stretch;
    /// <summary>Where the emitter sits in the effect [x, y, z] and how it is turned (Euler degrees): [-90, 0, 0] points it up.</summary>
    public float[] position = { 0f, 0f, 0f };
    public float[] rotation = { 0f, 0f, 0f };
}

/// <summary>The bullet of a weapon (part of its file).</summary>
public sealed class BulletEntry
{
    public int damages = 10;
    /// <summary>Sounds where the bullet lands: on something with hit points, on anything else; empty: none.</summary>
    public string hitBodySound = "hit_body";
    public string hitWallSound = "hit_wall";
    /// <summary>Units per second, above 0.</summary>
    public float speed = 20f;
    /// <summary>Range, units, above 0; also the weapon's and the aim's range.</summary>
    public float maxDistance = 10f;
    public bool passThrow;
    /// <summary>Seconds a stopped bullet lingers while its trail fades.</summary>
    public float disableDuration = 0.2f;
    /// <summary>Radius of the sphere (visual and sweep), world units, above 0.</summary>
    public float radius = 0.1f;
    public string material = "bullet";
    /// <summary>Trail colour at the bullet ("#RRGGBB[AA]"); it fades to transparent.</summary>
    public string trailColor = "#FFE9A0";
    /// <summary>Seconds a trail point lives, above 0.</summary>
    public float trailTime = 0.12f;
    /// <summary>Effect played at launch (an effect name), or empty.</summary>
    public string launchFx = "";
}

/// <summary>One launch point of a weapon: where a bullet starts (weapon space) and how far its direction is turned.</summary>
public sealed class LaunchDirection
{
    public float[] position = { 0f, 0f, 0.6f };
    /// <summary>Turn of the bullet's direction, degrees, positive to the right.</summary>
    public float yaw;
}

/// <summary>A weapon and its bullet, as stored in <c>content/weapons/NAME.json</c>. The bullet template is named NAME + "_bullet".</summary>
public sealed class WeaponFile
{
    /// <summary>Seconds between shots, above 0.</summary>
    public float autoShootDelay = 0.3f;
    public bool aimSpread;
    /// <summary>Sweep amplitude, degrees, 0 or more.</summary>
    public float aimSpreadAngle;
    /// <summary>Sweep speed, radians per second.</summary>
    public float aimSpreadSpeed;
    /// <summary>Length of the gun model, world units, above 0; the launch points sit at its muzzle.</summary>
    public float length = 0.6f;
    /// <summary>Width and height of the gun's body, world units.</summary>
    public float[] size = { 0.09f, 0.11f };
    public string material = "gun";
    /// <summary>More pieces (scope, magazine, drum, barrels) in the gun's space: +Z along the barrel from the grip.</summary>
    public List<PartEntry> parts = new();
    /// <summary>At least one launch point.</summary>
    public List<LaunchDirection> directions = new();
    public BulletEntry bullet = new();
    /// <summary>Sound of the sound bank played at each shot; empty: none.</summary>
    public string shotSound = "";
}

/// <summary>A fighter, as stored in <c>content/characters/NAME.json</c>.</summary>
public sealed class CharacterFile
{
    /// <summary>"player" or "enemy"; enemies are the templates that spawns may name.</summary>
    public string kind = "enemy";
    /// <summary>Weapon name (a file of <c>weapons/</c>); empty: unarmed (it aims at nobody).</summary>
    public string weapon = "";
    /// <summary>Hit points, 1 or more.</summary>
    public int initHp = 100;
    /// <summary>Score for killing it, 0 or more; a kill also wins this ÷ 50 coins (enemies only).</summary>
    public int scoreValue;
    /// <summary>Units per second, above 0.</summary>
    public float speed = 3f;
    public float hitPushBackForce = 2f;
    /// <summary>Seconds; 0 disables push back.</summary>
    public float hitStunDuration = 0.15f;
    /// <summary>Body capsule radius and height, world units.</summary>
    public float radius = 0.35f;
    public float height = 1.4f;
    /// <summary>Uniform scale of the visible model (1 is the player's size).</summary>
    public float scale = 1f;
    public string bodyMaterial = "";
    public string headMaterial = "skin";
    public string deathMaterial = "dead";
    /// <summary>Effects (names in <c>effects/</c>) played on a surviving hit and on death; empty: none.</summary>
    public string hitFx = "";
    public string deathFx = "";
    /// <summary>Aim where a moving target will be, with the weapon's bullet speed (needs a weapon; the player turns it on for itself).</summary>
    public bool extrapolate;
    /// <summary>Animation triggers played one per shot.</summary>
    public string[] shotTriggers = { "Shoot" };
    /// <summary>The player's push-front shock wave; required for "player", unused for "enemy".</summary>
    public SpecialAttackEntry? specialAttack;
    /// <summary>Regenerates by the common healing rules, with a glow while healing (the player's).</summary>
    public bool heals;
    /// <summary>Enemies: within this distance (units) of its target it charges straight at it; 0 never.</summary>
    public float chargeDistance;
    /// <summary>Enemies: speed factor while charging, 1 or more.</summary>
    public float chargeSpeedRatio = 1f;
    /// <summary>Half-angle in degrees of a frontal shield that blocks hits (0: none), lowered for a while after each shot.</summary>
    public float shieldAngle;
    /// <summary>Share 0..1 of the time between two shots that the shield stays down after each shot.</summary>
    public float shieldOpenShare = 0.5f;
    /// <summary>The body: proportions and the pieces that make the kind's silhouette.</summary>
    public LookSpec look = new();
}

/// <summary>
/// How a fighter looks, in world units at scale 1. Every fighter has the same jointed body (legs with feet, a torso
/// with a head and two arms that reach for the held weapon), so one set of motions serves every kind; the numbers
/// give its proportions and <see cref="parts"/> add what tells the kind apart (helmets, pads, packs, spikes, shields).
/// </summary>
public sealed class LookSpec
{
    /// <summary>Torso [width, height, depth].</summary>
    public float[] torso = { 0.44f, 0.48f, 0.28f };
    /// <summary>"Box" or "Capsule".</summary>
    public string torsoShape = "Box";
    /// <summary>Forward lean of the upper body, degrees (a crouching charger leans far).</summary>
    public float lean;
    public float legLength = 0.42f;
    public float legWidth = 0.15f;
    /// <summary>Head diameter (a big head reads well from the camera above).</summary>
    public float headSize = 0.4f;
    /// <summary>"Sphere" or "Box".</summary>
    public string headShape = "Sphere";
    public float armWidth = 0.11f;
    /// <summary>Material of the legs; the torso takes the file's bodyMaterial and the head, arms' hands its headMaterial.</summary>
    public string legsMaterial = "pants";
    /// <summary>Material of the team's marks ("team" in <see cref="parts"/>); empty: "team_player" or "team_enemy" by kind.</summary>
    public string teamMaterial = "";
    public List<LookPart> parts = new();
}

/// <summary>One solid piece of a model: a primitive placed, sized and turned in its holder's space.</summary>
public class PartEntry
{
    /// <summary>"Box", "Sphere", "Capsule", "Cylinder" or "Spike" (a four-sided point along +Y).</summary>
    public string shape = "Box";
    /// <summary>Centre [x, y, z] in the holder's space.</summary>
    public float[] position = { 0f, 0f, 0f };
    /// <summary>Full size [x, y, z] (capsules and cylinders: diameter, height, diameter).</summary>
    public float[] size = { 0.1f, 0.1f, 0.1f };
    /// <summary>Euler angles [x, y, z], degrees.</summary>
    public float[] rotation = { 0f, 0f, 0f };
    /// <summary>A material name; on a look also "outfit", "skin", "legs" or "team" for the look's own (a look's default: "team").</summary>
    public string material = "gun";
}

/// <summary>One extra piece of a look, hung on a joint of the body and moving with it.</summary>
public sealed class LookPart : PartEntry
{
    public LookPart() => material = "team";

    /// <summary>The joint: "Visual" (the feet), "Body" (the hips), "Torso", "Head", "ArmL", "ArmR", "LegL" or "LegR"; positions are from the torso's and head's centres, the shoulders, hips or feet.</summary>
    public string on = "Torso";
    /// <summary>Shown only while the fighter's frontal shield holds (its damageable restricts the damage angle).</summary>
    public bool shield;
}

/// <summary>The push-front shock wave of the player, values at full charge.</summary>
public sealed class SpecialAttackEntry
{
    /// <summary>Half-angle of the cone, degrees, above 0 and below 90.</summary>
    public float angle = 30f;
    /// <summary>Reach, units, above 0.</summary>
    public float distance = 6f;
    public float pushForce = 8f;
    public float pushUpForce = 2f;
    public int damage = 30;
    /// <summary>Effect name of the wave; its emitters' start speed must be above 0.</summary>
    public string fx = "";
}
