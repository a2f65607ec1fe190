namespace Evac.Content.Tests;

/// <summary>Where the tests find the game's content folder: the repository's, found upward from the test's output folder.</summary>
static class ContentFolder
{
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Evac.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        }
        // Outside the repository: the copy that the build puts next to the program.
        return ContentLibrary.DefaultRoot;
    }
}
