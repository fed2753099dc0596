using System.Numerics;

namespace Trusswork.Game.League;

/// <summary>One competitor of the league board: an opponent drawn for the period, or the player.</summary>
public sealed class LBRank
{
    /// <summary>The name shown, exactly as stored, in any script.</summary>
    public string LBName = "";

    /// <summary>For opponent row i of N: (i + 1) / N, the point of the score curve it follows; 0 for the player.</summary>
    public float starCollectIndex;

    public int realStar;

    /// <summary>The badge colour behind the name's initial.</summary>
    public Vector4 color;

    /// <summary>How much the levels the player gained this period weigh in this opponent's stars, from 0 to 0.75; 0 for the player.</summary>
    public float levelNumberMulti;

    public LBRank()
    {
    }

    public LBRank(string name, float starCollectIndex, Vector4 color, float levelNumberMulti)
    {
        LBName = name;
        this.starCollectIndex = starCollectIndex;
        this.color = color;
        this.levelNumberMulti = levelNumberMulti;
    }
}
