using Quillon.Toolkit;

namespace Evac.Content;

/// <summary>Plays <see cref="fx"/> where the character stands when its hit points reach zero (the body itself stays).</summary>
public sealed class PlayFxOnDeath : Behaviour, IDeathEffect
{
    public Damageable damageable = null!;
    public FX? fx;

    public FX? DeathFx => fx;

    // Kept to take it off again: a delegate made anew for that would allocate.
    Action<Character?>? listener;

    protected override void Awake() => damageable.onDestroy += listener = OnDeath;

    protected override void OnDestroy() => damageable.onDestroy -= listener;

    // Under the character's parent, so the burst stays where the body fell.
    void OnDeath(Character? killer) => FX.TryPlayInstance(fx, Transform, Transform.Parent);
}
