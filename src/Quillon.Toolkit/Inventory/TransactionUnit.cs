namespace Quillon.Toolkit.Inventory;

/// <summary>One amount of one thing: a reward to add to an <see cref="Inventory{TUType}"/> or a cost to pay from it.</summary>
[Serializable]
public class TransactionUnit<TUType>
{
    /// <summary>What is counted.</summary>
    public TUType type = default!;

    /// <summary>How many; signed, a negative reward lowers a count and a negative cost raises it.</summary>
    public long count;

    /// <summary>An empty unit for the serialiser to fill in.</summary>
    public TransactionUnit()
    {
    }

    public TransactionUnit(TUType type, long count)
    {
        this.type = type;
        this.count = count;
    }

    public override string ToString() => $"{type} x{count}";
}

/// <summary>A list of transaction units, such as the rewards of one event.</summary>
/// <typeparam name="TUType">The element type: the transaction units themselves.</typeparam>
[Serializable]
public class TransactionUnitList<TUType>
{
    public List<TUType> content = new();
}
