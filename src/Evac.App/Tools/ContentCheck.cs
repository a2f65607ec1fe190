using System.Globalization;
using Evac.Content;

namespace Evac.App.Tools;

/// <summary>
/// <c>--check-content</c>: reads the whole content folder (which runs every file's own checks), prints a table of the
/// sections, then runs the checks across files that the game also runs at start (<see cref="ContentLibrary.Check"/>):
/// each section's navigation mesh leads from its start to its end marker, the level table draws only difficulties the
/// pool has, levels start where the player can stand and end in a win zone. Every fault is one line naming the file and
/// the field. Never throws: whatever the folder holds is answered with lines and an exit code.
/// </summary>
public static class ContentCheck
{
    /// <summary>Runs the check on the content folder <paramref name="root"/> (null: the one next to the program). Returns the exit code: 0 when every check passes, 1 otherwise.</summary>
    public static int Run(string? root, TextWriter output, TextWriter errors)
    {
        ContentLibrary content;
        try
        {
            content = ContentLibrary.Read(root);
        }
        catch (ContentException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }

        var faults = content.Check();
        output.WriteLine($"{"section",-28} {"diff",4} {"angle",7} {"mirror",6} {"team0",5} {"team1",5} {"triggers",8} {"ambush",6}  navmesh");
        foreach (var (name, section) in content.Sections)
        {
            var data = content.SectionSource(name).Data;
            var team0 = data.spawns.Count(s => s.team == 0);
            var team1 = data.spawns.Count(s => s.team == 1);
            var ambush = data.triggers.Sum(t => t.spawns.Count);
            var connected = content.Navigation[name] == null;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-28} {section.difficulty,4} {section.angle,7:0.0} {(section.allowMirrorX ? "yes" : "no"),6} {team0,5} {team1,5} {data.triggers.Count,8} {ambush,6}  {(connected ? "connected" : "NOT CONNECTED")}"));
        }
        foreach (var fault in faults)
            errors.WriteLine(fault.Message);
        output.WriteLine(faults.Count == 0
            ? $"{content.Sections.Count} sections: every check passes"
            : $"{content.Sections.Count} sections: {faults.Count} check(s) failed");
        return faults.Count == 0 ? 0 : 1;
    }
}
