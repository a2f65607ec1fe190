/// <summary>
/// Section progress of a running game: when the player crosses the end marker of the section it is in, the section is
/// completed (<see cref="onSectionCompleted"/>); <c>sectionEndingDuration</c> seconds of game clock later the next section
/// becomes current (<see cref="CurrentSectionIndex"/> advances, <see cref="onSectionChanged"/>). The final section holds
/// the win zone and completes on the win.
/// </summary>
public partial class CoreController
{
    // The game time at which the completed section gives way to the next one; null while none is completed.
    float? sectionEnding;

    /// <summary>The started state's frame step: the player crossing the end of its section completes it.</summary>
    void GameUpdate()
    {
        if (sectionEnding != null || !CurrentPlayer.IsAlive() || !CurrentLevel.IsAlive())
            return;
        var sections = CurrentLevel!.Sections;
        // The last section ends with the win, not with its marker.
        if (CurrentSectionIndex >= sections.Count - 1)
            return;
        var end = sections[CurrentSectionIndex].endPos;
        if (end == null)
            return;
        var ahead = Vector3.Dot(CurrentPlayer!.Transform.Position - end.Position, end.Forward);
        if (ahead > 0f)
        {
            onSectionCompleted.Invoke();
            sectionEnding = SceneObject.Scene!.Clock.GameTime + def!.sectionEndingDuration;
        }
    }

    /// <summary>
    /// After the frame's state step (the section's own check waits for the next frame, as it would behind a timed
    /// routine): the first frame whose game time has reached the change makes the next section current.
    /// </summary>
    void EnterNextSectionWhenDue()
    {
        if (sectionEnding is not { } due || SceneObject.Scene!.Clock.GameTime < due)
            return;
        sectionEnding = null;
        CurrentSectionIndex++;
        onSectionChanged.Invoke();
    }

    /// <summary>On the win: a pending section change is dropped and the final section is the current, completed one.</summary>
    void CompleteFinalSection()
    {
        sectionEnding = null;
        var last = (CurrentLevel?.Sections.Count ?? 1) - 1;
        if (CurrentSectionIndex != last)
        {
            CurrentSectionIndex = last;
            onSectionChanged.Invoke();
        }
        onSectionCompleted.Invoke();
    }

    /// <summary>Forgets a pending section change (the warm-up starts the level afresh).</summary>
    void ResetSectionProgress() => sectionEnding = null;
}
