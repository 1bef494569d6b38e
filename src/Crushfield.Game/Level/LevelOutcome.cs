namespace Crushfield.Game.Level;

/// <summary>
/// How the level ends: the missions done, the completion begun, the win and the failure each
/// reported at most once. None of these is ever cleared within a scene.
/// </summary>
public sealed class LevelOutcome
{
    /// <summary>The missions are done and the truck has settled; set by the mission tracker.</summary>
    public bool isComplete;
    /// <summary>Failure has been reported.</summary>
    public bool fail;
    /// <summary>Completion has been reported.</summary>
    public bool finishes;

    public bool CompletionStarted { get; private set; }

    /// <summary>True the first time the level may be won: no enemy left, the missions done, not failed.</summary>
    public bool TryBeginCompletion(int remainingEnemies)
    {
        if (remainingEnemies > 0 || !isComplete) return false;
        // A level the timer has already failed is not won as well.
        if (fail) return false;
        // Two ground checks can both pass; a second camera sequence would count the win twice.
        if (CompletionStarted) return false;
        CompletionStarted = true;
        return true;
    }

    public bool TryReportComplete()
    {
        if (finishes) return false;
        finishes = true;
        return true;
    }

    public bool TryReportFail()
    {
        if (fail) return false;
        fail = true;
        return true;
    }
}
