using Quillon.Toolkit.Inventory;

/// <summary>
/// The identity of one count of the save file. The game's ids are all "", so an entry is told apart by its category alone;
/// use the shared identities below.
/// </summary>
[Serializable]
public class SavedDataTUType : TUTypeStrId<SavedDataTUCategory>
{
    public static readonly SavedDataTUType CURRENCY = new(SavedDataTUCategory.CURRENCY, "");
    public static readonly SavedDataTUType BEST_SCORE_DEFAULT = new(SavedDataTUCategory.BEST_SCORE_DEFAULT, "");
    public static readonly SavedDataTUType NO_AD = new(SavedDataTUCategory.NO_AD, "");
    public static readonly SavedDataTUType LEVEL_IDX = new(SavedDataTUCategory.PLAYER_LEVEL, "");

    public SavedDataTUType(SavedDataTUCategory category, string id) : base(category, id)
    {
    }

    /// <summary>For the serialiser: a key read from a file without an "id" member gets "", like the game's own ids.</summary>
    SavedDataTUType() : base(SavedDataTUCategory.CURRENCY, "")
    {
    }
}

/// <summary>An amount of one saved thing.</summary>
[Serializable]
public class SavedDataTU : TransactionUnit<SavedDataTUType>
{
    /// <param name="count">Widened to 64 bits with its sign.</param>
    public SavedDataTU(SavedDataTUCategory cat, string id, int count) : base(new SavedDataTUType(cat, id), count)
    {
    }

    /// <param name="count">Widened to 64 bits with its sign.</param>
    public SavedDataTU(SavedDataTUType type, int count) : base(type, count)
    {
    }
}

/// <summary>A list of saved amounts, created empty.</summary>
[Serializable]
public class SavedDataTUList : TransactionUnitList<SavedDataTU>
{
}

/// <summary>The counts of the save file: coins, best score, player level.</summary>
[Serializable]
public class SavedDataInventory : Inventory<SavedDataTUType>
{
}
