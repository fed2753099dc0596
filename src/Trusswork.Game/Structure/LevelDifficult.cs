namespace Trusswork.Game.Structure;

/// <summary>Difficulty label of a level, shown when play starts.</summary>
public enum LevelDifficult
{
    EASY = 0,
    MEDIUM = 1,
    HARD = 2,
}
