namespace Trusswork.Game.Core;

/// <summary>Who asks for a beam to be deleted.</summary>
public enum DeletionSource
{
    /// <summary>The player's double tap, asked before the beam is touched: it also asks whether now is the time.</summary>
    Tap,

    /// <summary>A deletion by the player; the undo list records it.</summary>
    Player,

    /// <summary>The game itself: undo taking back a beam, a dropped drawing, the opponent of a duel.</summary>
    Game,
}

/// <summary>What a deletion does, or why it does not happen.</summary>
public enum DeletionVerdict
{
    /// <summary>The beam leaves the structure and its cost comes back.</summary>
    Removed,

    /// <summary>The beam breaks where it stands (fall mode, and the duel on top of it).</summary>
    Broken,

    /// <summary>Not now: the player deletes in the building mode only while building. Nothing is said.</summary>
    NotNow,

    /// <summary>A level beam of the building mode stays, and the player is told so.</summary>
    BaseBeam,

    /// <summary>The fall run's deletion budget is used up; the player is told so.</summary>
    NoDeletionsLeft,

    /// <summary>In a duel the player deletes on their own turn only; nothing is said.</summary>
    NotYourTurn,
}

/// <summary>
/// May this beam be deleted now? The one answer, whoever asks: the input, undo, the fall mode, the duel. The fall
/// mode and the duel extend it through the deletion budget (<paramref name="allowed"/> deletions per run; null for
/// no limit, as in a duel) and, in a duel, through whose turn it is (<paramref name="playersTurn"/>).
/// </summary>
public static class DeletionRule
{
    public static DeletionVerdict Judge(GameMode mode, GameStatusEnum phase, bool isBase, DeletionSource source, int? allowed, int made,
        bool playersTurn = true)
    {
        if (mode == GameMode.FALLMODE)
        {
            // The opponent's deletions are the game's own; the player's wait for the player's turn.
            if (!playersTurn && source != DeletionSource.Game)
                return DeletionVerdict.NotYourTurn;
            // Outside a run a deletion breaks the beam without counting; while it runs, the budget decides.
            if (phase != GameStatusEnum.RUNNING || allowed is not { } budget)
                return DeletionVerdict.Broken;
            return made < budget ? DeletionVerdict.Broken : DeletionVerdict.NoDeletionsLeft;
        }
        if (source == DeletionSource.Tap && phase != GameStatusEnum.PLAYING)
            return DeletionVerdict.NotNow;
        return isBase ? DeletionVerdict.BaseBeam : DeletionVerdict.Removed;
    }

    /// <summary>Whether the verdict changes the structure (the beam leaves or breaks).</summary>
    public static bool Deletes(this DeletionVerdict verdict) => verdict is DeletionVerdict.Removed or DeletionVerdict.Broken;
}
