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

    /// <summary>
    /// Raised by <see cref="IncScore"/> with the increase (truncated to 32 bits), the object that scored (may be null) and the
    /// kind, listeners in the order they were added; the same rules as <see cref="GameEvent"/>.
    /// </summary>
    public sealed class ScoreEvent
    {
        readonly List<Action<int, Transform?, ScoreType>> listeners = new();
        Action<int, Transform?, ScoreType>[] snapshot = [];
        bool changed;

        public int ListenerCount => listeners.Count;

        public void AddListener(Action<int, Transform?, ScoreType> listener)
        {
            ArgumentNullException.ThrowIfNull(listener);
            listeners.Add(listener);
            changed = true;
        }

        public void RemoveListener(Action<int, Transform?, ScoreType> listener)
        {
            if (listeners.Remove(listener))
                changed = true;
        }

        public void Invoke(int increase, Transform? obj, ScoreType type)
        {
            if (changed)
            {
                snapshot = listeners.ToArray();
                changed = false;
            }
            foreach (var listener in snapshot)
                listener(increase, obj, type);
        }
    }

    public ScoreEvent onScore = new();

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
