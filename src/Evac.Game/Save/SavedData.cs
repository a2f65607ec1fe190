/// <summary>
/// The player's progress and settings, the whole content of the save file. The fields are written in this order; a field
/// missing from the file keeps the default given here.
/// </summary>
[Serializable]
public class SavedData
{
    /// <summary>Coins (<see cref="SavedDataTUType.CURRENCY"/>), best score and levels cleared.</summary>
    public SavedDataInventory inventory = new();

    public bool vibrationEnabled = true;

    public bool audioEnabled = true;

    /// <summary>Whether the on-screen joystick is drawn.</summary>
    public bool joystickEnabled = false;
}
