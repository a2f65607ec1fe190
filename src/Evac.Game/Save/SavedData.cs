using System.Globalization;

/// <summary>
/// The player's progress and settings, the whole content of the save file. The fields are written in this order. Every
/// member is required when the file is read, and the counts must lie in <see cref="MinCount"/>..<see cref="MaxCount"/>:
/// a file that breaks either is unreadable (kept aside, replaced by a fresh record) rather than read as less progress.
/// </summary>
[Serializable]
public class SavedData : ISerializationHooks
{
    /// <summary>Smallest count the game keeps: it only ever adds to coins, levels and scores.</summary>
    public const long MinCount = 0;

    /// <summary>Largest count a file may hold: one more gain of the largest kind (a 32-bit amount) still fits in 64 bits.</summary>
    public const long MaxCount = long.MaxValue - int.MaxValue;

    /// <summary>Coins (<see cref="SavedDataTUType.CURRENCY"/>), best score and levels cleared.</summary>
    [Required] public SavedDataInventory inventory = new();

    [Required] public bool vibrationEnabled = true;

    [Required] public bool audioEnabled = true;

    /// <summary>Whether the on-screen joystick is drawn.</summary>
    [Required] public bool joystickEnabled = false;

    void ISerializationHooks.OnBeforeSerialize()
    {
    }

    /// <summary>Refuses counts the game could never have written (the inventory has been rebuilt by then).</summary>
    void ISerializationHooks.OnAfterDeserialize()
    {
        foreach (var (type, name) in new[] { (SavedDataTUType.CURRENCY, "coins"), (SavedDataTUType.LEVEL_IDX, "level"), (SavedDataTUType.BEST_SCORE_DEFAULT, "best score") })
        {
            var count = inventory.GetCount(type);
            if (count is < MinCount or > MaxCount)
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                    "the {0} {1} is out of range ({2} to {3})", name, count, MinCount, MaxCount));
        }
    }
}
