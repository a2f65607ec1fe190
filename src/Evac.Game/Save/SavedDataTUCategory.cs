/// <summary>Categories of the things the save file counts. The numbers are stored in the file and must never change.</summary>
public enum SavedDataTUCategory
{
    /// <summary>Coins.</summary>
    CURRENCY = 0,

    /// <summary>A player character bought with coins; the id is the character's template name.</summary>
    SKIN = 1,

    /// <summary>Defined, never counted by the game.</summary>
    NO_AD = 2,

    /// <summary>Best score.</summary>
    BEST_SCORE_DEFAULT = 10,

    /// <summary>Player level: the number of levels cleared.</summary>
    PLAYER_LEVEL = 11,
}
