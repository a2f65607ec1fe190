using Quillon.Toolkit;

namespace Evac.Content;

/// <summary>Plays <see cref="fx"/> where the character stands when its hit points reach zero (the body itself stays).</summary>
public sealed class PlayFxOnDeath : Behaviour, IDeathEffect
{
    public Damageable damageable = null!;
    public FX? fx;

    public FX? DeathFx => fx;

    protected override void Awake() => damageable.onDestroy += OnDeath;

    protected override void OnDestroy() => damageable.onDestroy -= OnDeath;

    // Under the character's parent, so the burst stays where the body fell.
    void OnDeath(Character? killer) => FX.TryPlayInstance(fx, Transform, Transform.Parent);
}
