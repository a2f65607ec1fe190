/// <summary>
/// The game's save-data controller: the record is a default-constructed <see cref="SavedData"/>, kept in
/// <see cref="FileName"/> in the persistent data folder.
/// </summary>
public class SavedDataController : SavedDataController<SavedData>
{
    /// <summary>The save file's name in the persistent data folder; saved progress is found by it, so it never changes.</summary>
    public const string FileName = "save.json";

    public SavedDataController() : base(FileName)
    {
    }

    /// <summary>A fresh record is exactly a default-constructed one.</summary>
    protected override void FillInitialData(SavedData initialData)
    {
    }
}
