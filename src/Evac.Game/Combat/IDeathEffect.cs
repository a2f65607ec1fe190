using Quillon.Toolkit;

/// <summary>A part of a fighter that plays an effect when the fighter dies: the level reserves a copy per fighter.</summary>
public interface IDeathEffect
{
    FX? DeathFx { get; }
}
