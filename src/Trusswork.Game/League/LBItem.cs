using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.League;

/// <summary>
/// One row of the league board: the place, a badge with the name's initial, the name and the stars. The player's
/// own row shows a highlight. Every widget may be absent; the row still keeps what it shows.
/// </summary>
public sealed class LBItem : GameBehaviour
{
    public Text? indexTxt;
    public Image? indexBg;
    public Image? badge;
    public Text? firstLetterTxt;
    public Text? nameTxt;
    public Text? scoreTxt;
    public SceneObject? playerHighlight;

    /// <summary>Place backgrounds: the first three, the rest of the promotion places, the places below them.</summary>
    public Vector4[] placeColors = [UiTheme.Yellow, UiColor.Hex("#C9D2DC"), UiColor.Hex("#E0A36B"), UiTheme.Green, UiTheme.Grey];

    public int Index { get; private set; }
    public string ShownName => nameTxt?.Value ?? shownName;
    public int Score { get; private set; }
    public Vector4 Color { get; private set; }
    public bool IsPlayer => playerHighlight is { ActiveSelf: true } || isPlayer;

    private string shownName = "";
    private bool isPlayer;

    public RectTransform? Rect => SceneObject.GetComponent<RectTransform>();

    public void Init(int index, string name, int score, Vector4 color)
    {
        isPlayer = false;
        playerHighlight?.SetActive(false);
        UpdateIndex(index);
        UpdateNAndC(name, color);
        UpdateStar(score);
    }

    /// <summary>Shows <paramref name="index"/> as the place (1 for the first).</summary>
    public void UpdateIndex(int index)
    {
        Index = index;
        if (indexTxt != null)
            indexTxt.Value = index.ToString(CultureInfo.InvariantCulture);
        if (indexBg != null)
            indexBg.Color = PlaceColor(index);
    }

    public void UpdateNAndC(string name, Vector4 color)
    {
        shownName = name;
        Color = color;
        if (nameTxt != null)
            nameTxt.Value = name;
        if (firstLetterTxt != null)
            firstLetterTxt.Value = Initial(name);
        if (badge != null)
            badge.Color = color;
    }

    public void UpdateStar(int score)
    {
        Score = score;
        if (scoreTxt != null)
            scoreTxt.Value = score.ToString(CultureInfo.InvariantCulture);
    }

    public void SetPlayerInfo()
    {
        isPlayer = true;
        playerHighlight?.SetActive(true);
    }

    private Vector4 PlaceColor(int place)
    {
        if (placeColors.Length == 0)
            return UiTheme.Grey;
        var i = place switch
        {
            1 => 0,
            2 => 1,
            3 => 2,
            _ when place <= LeaderBoardControl.PROMOTION_PLACES => 3,
            _ => 4,
        };
        return placeColors[Math.Min(i, placeColors.Length - 1)];
    }

    /// <summary>The first letter of a name in upper case, a whole letter even where it takes two characters; "?" for no name.</summary>
    public static string Initial(string name)
    {
        var trimmed = name.TrimStart();
        if (trimmed.Length == 0)
            return "?";
        var first = StringInfo.GetNextTextElement(trimmed);
        return first.ToUpper(CultureInfo.InvariantCulture);
    }
}
