using Evac.Engine.Physics;
using Evac.Engine.Animation;

/// <summary>
/// An ambush in a level section: a trigger volume with spawn positions under it. The first time the human player's
/// character enters the volume the spawner raises <see cref="onTriggerSpawn"/> once (subscribers create the AIs inside
/// that call), shuts the volume and sets the trigger "Spawn" on <see cref="anim"/>. It never re-arms.
/// The volume collider must sit on the spawner's own object (or on a body's object that carries the spawner).
/// </summary>
public class AITriggerSpawner : Behaviour
{
    static readonly int SpawnHash = Animator.StringToHash("Spawn");

    /// <summary>Raised once, with this spawner, when the player first enters; read <see cref="spawnPos"/> in the handler.</summary>
    public event Action<AITriggerSpawner>? onTriggerSpawn;

    /// <summary>The trigger volume, disabled once the ambush has fired.</summary>
    public Collider trigger = null!;

    /// <summary>Receives the trigger "Spawn". May be null.</summary>
    public Animator? anim;

    /// <summary>Spawn points of the ambush: the active ones on this object and below at creation, in hierarchy order.</summary>
    public SpawnPosition[] spawnPos = [];

    /// <summary>True once the ambush has fired.</summary>
    public bool Spawned { get; private set; }

    protected override void Awake()
    {
        var found = new List<SpawnPosition>();
        SceneObject.GetComponentsInChildren(found, includeInactive: false);
        spawnPos = found.ToArray();
    }

    /// <summary>Physics step: only a collider belonging to the human player's character sets the ambush off, once.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (Spawned)
            return;
        var character = other.GetComponentInParent<Character>();
        if (character == null || !character.isHumanPlayer)
            return;
        onTriggerSpawn?.Invoke(this);
        Spawned = true;
        trigger.Enabled = false;
        anim?.SetTrigger(SpawnHash);
    }
}
