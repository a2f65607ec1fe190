namespace Quillon.Toolkit;

/// <summary>
/// A complete snapshot of a <see cref="SeededRandom"/> (its table and both indexes), taken by <see cref="RandomExtensions.Save"/>
/// and turned back into a generator by <see cref="RandomExtensions.Restore"/>. The byte layout is internal; nothing stored depends on it.
/// </summary>
public readonly struct RandomState
{
    public readonly byte[] State;

    public RandomState(byte[] state)
    {
        State = state;
    }
}
