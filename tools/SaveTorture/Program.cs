using Evac.Engine;

// Saves the game's record in a loop until it is killed, for the test that kills it at random moments.
// usage: SaveTorture DATA_DIR
// Loads the save file of DATA_DIR (as the game does at start), prints "ready N" with the coins it found once its first
// save is on disk, then adds one coin and saves, over and over. Exit code 3 when the file it found was unreadable.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: SaveTorture DATA_DIR");
    return 2;
}
var unreadable = false;
using (Log.Capture(out var log))
{
    using var scene = new Scene { DataFolder = args[0] };
    var controller = new SceneObject("save").AddComponent<SavedDataController>();
    var coins = controller.SavedData.inventory.GetCount(SavedDataTUType.CURRENCY);
    unreadable = log.Any(e => e.Level >= LogLevel.Warning);
    if (unreadable)
    {
        foreach (var entry in log)
            Console.Error.WriteLine(entry);
        return 3;
    }
    controller.SaveData();
    controller.WaitForWrites();
    Console.Out.WriteLine("ready " + coins);
    Console.Out.Flush();
    while (true)
    {
        var record = controller.SavedData;
        record.inventory.AddReward(SavedDataTUType.CURRENCY, 1);
        // Vary the text's length and content a little, so that a torn write could not pass for a whole one.
        record.vibrationEnabled = !record.vibrationEnabled;
        record.inventory.SetCount(SavedDataTUType.BEST_SCORE_DEFAULT, record.inventory.GetCount(SavedDataTUType.CURRENCY) * 37 % 100003);
        controller.SaveData();
        log.Clear();
    }
}
