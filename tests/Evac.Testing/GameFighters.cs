using Evac.Content;

namespace Evac.Testing;

/// <summary>The game's own fighters and texts, for the test projects that build small content folders of their own.</summary>
public static class GameFighters
{
    /// <summary>
    /// The game's fighters (characters, weapons, effects), texts, services settings and version, with the materials and definitions they
    /// need, added to the small fixture written before: its own materials keep their places, the game's others follow,
    /// and its root definitions get the game's character, player and AI records in front of its own members, with the
    /// one player character "player".
    /// </summary>
    public static void AddTo(string root, string game)
    {
        foreach (var file in new[] { "characters", "weapons", "effects", "locales" }.SelectMany(f => Directory.GetFiles(Path.Combine(game, f))).Append(Path.Combine(game, "Version.json")).Append(Path.Combine(game, "definitions", "services.json")))
        {
            var target = Path.Combine(root, Path.GetRelativePath(game, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        var materials = Path.Combine(root, "materials.json");
        var text = File.ReadAllText(materials);
        var own = System.Text.Json.Nodes.JsonNode.Parse(text)!["materials"]!.AsArray().Select(m => (string)m!["name"]!).ToHashSet();
        var more = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(game, "materials.json")))!["materials"]!.AsArray()
            .Where(m => !own.Contains((string)m!["name"]!)).Select(m => m!.ToJsonString());
        var end = text.LastIndexOf(']');
        File.WriteAllText(materials, text[..end] + string.Concat(more.Select(m => ", " + m)) + text[end..]);
        var core = Path.Combine(root, ContentLibrary.CoreFile);
        var gameCore = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(game, ContentLibrary.CoreFile)))!;
        // One player character, whatever the game's list, so that fixtures can name it.
        gameCore["charactersCommon"]!["charactersPrefabs"] = new System.Text.Json.Nodes.JsonArray("player");
        var records = string.Concat(new[] { "charactersCommon", "player", "ais" }.Select(r => "\"" + r + "\": " + gameCore[r]!.ToJsonString() + ", "));
        var coreText = File.ReadAllText(core);
        File.WriteAllText(core, "{" + records + coreText[(coreText.IndexOf('{') + 1)..]);
    }
}
