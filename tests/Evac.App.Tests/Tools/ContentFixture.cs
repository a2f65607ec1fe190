/*
 * Builds a valid content folder on disk for tests of the checker, the level printer and the
 * viewer. The constructor writes every file through Write, then copies the camera file from the
 * default content root and lets GameFighters add to the folder. Tests pass Root to the code they
 * exercise and may call Write again to replace a file. Expected values in those tests repeat
 * names, difficulties and lengths set here, so the two have to change together.
 */
using Evac.Content;

namespace Evac.App.Tests.Tools;

/// <summary>
/// A small but complete content folder in a temp directory: the materials, two kinds of scenery, a start, three middle
/// sections (one turning, one with enemies and an ambush) and a finish with the win zone, and the three definitions.
/// <see cref="Write"/> replaces one file, to break it.
/// </summary>
sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        // The random suffix gives each fixture its own folder, so tests running in parallel do not
        // overwrite one another's files.
        Root = Path.Combine(Path.GetTempPath(), "evac-content-" + Guid.NewGuid().ToString("N"));
        Write("materials.json", """
            {"materials":[
              {"name":"ground","color":"#7A8B6A"},{"name":"wall","color":"#A8A39A"},{"name":"crate","color":"#A07040"},{"name":"crate_frame","color":"#805030"},
              {"name":"bark","color":"#604020"},{"name":"leaves","color":"#3C8A3A"},{"name":"rock","color":"#7F7F86"},
              {"name":"fire","color":"#FF6020"},{"name":"pad","color":"#3A3A40"},{"name":"pad_mark","color":"#F0F0F0"},
              {"name":"copter_body","color":"#405A40"},{"name":"terrain","color":"#6A5040"},{"name":"copter_glass","color":"#90C0E0"},{"name":"copter_dark","color":"#202020"}
            ]}
            """);
        Write("background/tree.json", """{"kind":"tree","size":2,"height":3}""");
        Write("background/rock.json", """{"kind":"rock","size":1.5,"height":1}""");
        // With ground 20 long and the end at z 20 with yaw 0, the next section of a level begins
        // at (0, 0, 20) with heading 0, which LevelPrinting expects.
        Write("sections/start.json", """
            {"difficulty":0,"angle":0,"allowMirrorX":false,
             "ground":[{"center":[0,-0.5,10],"size":[12,1,20]}],
             "spawns":[{"team":0,"position":[0,0,3]}],
             "end":{"position":[0,0,20],"yaw":0}}
            """);
        // The end marker's yaw repeats the section's angle, as the checker demands; here both are
        // 30.
        Write("sections/bend.json", """
            {"difficulty":1,"angle":30,
             "ground":[{"center":[0,-0.5,10],"size":[12,1,20]}],
             "walls":[{"center":[-5.5,1,10],"size":[1,2,20]}],
             "spawns":[{"team":1,"position":[2,0,12]}],
             "end":{"position":[0,0,20],"yaw":30}}
            """);
        // The two walls are staggered: the first covers x -6 to 0 at z 8, the second 0 to 6 at z
        // 16. On ground from -7 to 7 each leaves the other side open, so the end stays reachable.
        Write("sections/yard.json", """
            {"difficulty":1,"angle":0,
             "ground":[{"center":[0,-0.5,12],"size":[14,1,24]}],
             "walls":[{"center":[-3,1,8],"size":[6,2,1]},{"center":[3,1,16],"size":[6,2,1]}],
             "props":[{"kind":"crate","position":[4,0,4]}],
             "spawns":[{"team":1,"position":[-4,0,14]},{"team":1,"position":[4,0,20]}],
             "triggers":[{"center":[0,1,12],"size":[14,2,2],"spawns":[{"team":1,"position":[0,0,22]},{"team":1,"position":[2,0,22]}]}],
             "end":{"position":[0,0,24],"yaw":0}}
            """);
        // The only section of difficulty 2, so bend and yard remain the whole choice for
        // difficulty 1.
        Write("sections/lane.json", """
            {"difficulty":2,"angle":-20,
             "ground":[{"center":[0,-0.5,8],"size":[10,1,16]}],
             "hazards":[{"kind":"fire","center":[2,0.1,8],"size":[2,0.2,2]}],
             "end":{"position":[0,0,16],"yaw":-20}}
            """);
        Write("sections/finish.json", """
            {"difficulty":0,"angle":0,"allowMirrorX":false,
             "ground":[{"center":[0,-0.5,12],"size":[16,1,24]}],
             "winZone":{"position":[0,0,14],"yaw":0},
             "end":{"position":[0,0,24],"yaw":0}}
            """);
        // The first entry covers level indexes 0 to 4, so index 5 falls to the second, with six
        // sections. Section counts include the start and finish: 4 leaves two to draw.
        Write("definitions/progression.json", """
            {"levels":[
               {"levelCount":5,"sectionCount":4,"randomDiffPool":[{"element":1,"weight":1}]},
               {"levelCount":1,"sectionCount":6,"randomDiffPool":[{"element":1,"weight":2},{"element":2,"weight":1}],"randomDiffPoolAlt":[{"element":2,"weight":1}]}],
             "initialSection":"start","finalSection":"finish","sections":["bend","yard","lane"]}
            """);
        Write("definitions/core.json", """{"maxLevelAngle":45,"progression":"progression"}""");
        Write("definitions/background.json", """{"randomPool":["tree","rock"],"elemCount":12,"margins":20,"yPos":0}""");
        // The game's own camera rig (the copy next to the program).
        Write(ContentLibrary.CameraFile, File.ReadAllText(Path.Combine(ContentLibrary.DefaultRoot, ContentLibrary.CameraFile)));
        GameFighters.AddTo(Root, ContentLibrary.DefaultRoot);
    }


    public string Root { get; }

    /// <summary>Writes (or replaces) the file at <paramref name="relativePath"/> under the content folder.</summary>
    public void Write(string relativePath, string text)
    {
        // The path has to be relative, because Path.Combine drops Root when given a rooted one.
        var path = Path.Combine(Root, relativePath);
        // Creates missing subfolders such as sections, and does nothing if they exist.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        // The check lets Dispose run when the folder is already gone, where Delete would throw.
        if (Directory.Exists(Root))
            Directory.Delete(Root, recursive: true);
    }
}
