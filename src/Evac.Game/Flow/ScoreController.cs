/// <summary>
/// The score of the running game. The core controller resets it at every warm-up; the application controller compares it
/// with the saved best score when a game ends. Nothing here is saved.
/// </summary>
public sealed class ScoreController : CoreBehaviour
{
    /// <summary>The kind of a score increase.</summary>
    public enum ScoreType
    {
        DEFAULT_SCORE = 0,
    }

    /// <summary>Raised by every <see cref="IncScore"/> with the increase, the object it came from and its kind.</summary>
    public EditorEvent<int, Transform?, ScoreType> onScore = new();

    /// <summary>Score of the running game; 0 after <see cref="Setup"/> and <see cref="Reset"/>.</summary>
    public long Score { get; private set; }

    public void Setup() => Score = 0;

    public void Reset() => Score = 0;

    /// <summary>
    /// Adds the full 64-bit <paramref name="inc"/> to <see cref="Score"/>, then raises <see cref="onScore"/> with it
    /// truncated to 32 bits.
    /// </summary>
    public void IncScore(long inc, Transform? obj, ScoreType type)
    {
        Score += inc;
        onScore.Invoke(unchecked((int)inc), obj, type);
    }
}
