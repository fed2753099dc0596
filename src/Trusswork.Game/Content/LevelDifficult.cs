namespace Trusswork.Game.Content;

/// <summary>Difficulty label of a level, shown when play starts.</summary>
public enum LevelDifficult
{
    EASY = 0,
    MEDIUM = 1,
    HARD = 2,
}
