using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;

namespace Trusswork.Game.League;

/// <summary>
/// The rank view of the cohort without a league: after each main level, a rank title by level, the score gathered
/// so far and a list of generated neighbours around the player's rating place. Filled each time it is shown.
/// </summary>
/// <remarks>Stored: "SCORE" (the score gathered), "NAME" (the name typed in the view).</remarks>
public sealed partial class RankSystemControl : GameBehaviour
{
    public const string SCORE = "SCORE";
    public const string NAME = "NAME";

    public const int RATING_START = 25000;
    public const int MIN_RATING = 30;
    public const int MIN_DECREASE = 5;
    public const int PER_LVL_DEC = 1;
    public const int START_DEC = 100;

    /// <summary>The score of the cohort that plays five main and five fall levels in turn.</summary>
    public const int FIXED_SCORE = 50;

    /// <summary>The first neighbour's score is this much above the player's.</summary>
    public const int NEIGHBOUR_LEAD = 50;

    public const int NEIGHBOUR_STEP = 10;

    /// <summary>Rank titles by level number / 10; from level 90 on the title is empty.</summary>
    public static readonly string[] c_rankNames =
        ["Beginner", "Builder", "Amateur", "Architector", "Expert", "Engineer", "Master", "Grand master", "Constructor", ""];

    public readonly List<IncItem> items = [];
    public readonly List<FlagLook> nationalFlags = [.. FlagLook.All];
    public InputField? inputField;
    public Text? totalKillTxt;
    public Text? rankNameTxt;
    public Text? placeTxt;

    /// <summary>The level complete screen, asked for the score of the level just played.</summary>
    public LevelCompletePanel? levelCompletePanel;

    internal Random random = new();

    private bool started;

    /// <summary>What the view shows: the total score, the rank title and the rating place.</summary>
    public int Total { get; private set; }
    public string RankName { get; private set; } = "";
    public int Place { get; private set; }

    protected override void Start()
    {
        started = true;
        if (inputField != null)
        {
            inputField.SetTextWithoutNotify(GetNameTxt());
            inputField.OnValueChanged += OnNameTxtChanged;
        }
        Init();
    }

    // Filled afresh every time the view opens; the first showing is filled when it starts.
    protected override void OnEnable()
    {
        if (started)
            Init();
    }

    /// <summary>Adds the level's score (50 in the five-and-five cohort), then shows the title, the place and the neighbours.</summary>
    public void Init()
    {
        var n = LevelCounter.LevelNumber;
        var total = ABTest.Is5MAIN_5FALL() ? FIXED_SCORE : (levelCompletePanel?.GetScore() ?? 0) + GetScore();
        SaveScore(total);
        Total = total;
        SetText(totalKillTxt, total.ToString(CultureInfo.InvariantCulture));
        Place = RatingPlace(n);
        SetText(placeTxt, "#" + Place.ToString(CultureInfo.InvariantCulture));
        var top = total + NEIGHBOUR_LEAD;
        for (var i = 0; i < items.Count; i++)
            items[i].Init(Place + i, GetRandomSprite(), GetRandomName(), top - NEIGHBOUR_STEP * i + random.Next(-2, 2));
        RankName = RankTitle(n);
        SetText(rankNameTxt, RankName);
    }

    /// <summary>The rating place after <paramref name="levelNumber"/> levels: 100 places for the first, one fewer each level, never fewer than 5, never above place 30.</summary>
    public static int RatingPlace(int levelNumber)
    {
        var place = RATING_START;
        for (var i = 0; i < levelNumber && place > MIN_RATING; i++)
            place -= Math.Max(START_DEC - i * PER_LVL_DEC, MIN_DECREASE);
        return Math.Max(place, MIN_RATING);
    }

    public static string RankTitle(int levelNumber) => c_rankNames[Math.Clamp(levelNumber / 10, 0, c_rankNames.Length - 1)];

    public void OnNameTxtChanged(string nameTxt) => SaveNameTxt(nameTxt);

    public int GetScore() => Runtime.Store.GetInt(SCORE);

    public void SaveScore(int score) => Runtime.Store.SetInt(SCORE, score);

    public string GetNameTxt() => Runtime.Store.GetString(NAME, "");

    public void SaveNameTxt(string nameTxt) => Runtime.Store.SetString(NAME, ProfileControl.Bound(nameTxt));

    public FlagLook GetRandomSprite() => nationalFlags.Count == 0 ? FlagLook.All[0] : nationalFlags[random.Next(nationalFlags.Count)];

    public string GetRandomName() => randomNames[random.Next(randomNames.Length)];

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }
}

/// <summary>One row of the rank view: "#place", a flag, a name and a score (never shown below 0).</summary>
public sealed class IncItem : GameBehaviour
{
    public Text? numberTxt;
    public FlagPicture? icon;
    public Text? nameTxt;
    public Text? scoreTxt;

    public int Number { get; private set; }
    public int Score { get; private set; }
    public string ShownName { get; private set; } = "";

    public void Init(int number, FlagLook iSpr, string nameStr, int score)
    {
        Number = number;
        Score = Math.Max(0, score);
        ShownName = nameStr;
        if (numberTxt != null)
            numberTxt.Value = "#" + number.ToString(CultureInfo.InvariantCulture);
        icon?.Show(iSpr);
        if (nameTxt != null)
            nameTxt.Value = nameStr;
        if (scoreTxt != null)
            scoreTxt.Value = Score.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A flag of three stripes, across or down.</summary>
public readonly record struct FlagLook(Vector4 A, Vector4 B, Vector4 C, bool Vertical)
{
    public static readonly FlagLook[] All =
    [
        new(UiColor.Hex("#0055A4"), UiColor.White, UiColor.Hex("#EF4135"), true),
        new(UiColor.Hex("#009246"), UiColor.White, UiColor.Hex("#CE2B37"), true),
        new(UiColor.Hex("#222222"), UiColor.Hex("#DD0000"), UiColor.Hex("#FFCE00"), false),
        new(UiColor.White, UiColor.Hex("#0039A6"), UiColor.Hex("#D52B1E"), false),
        new(UiColor.Hex("#AE1C28"), UiColor.White, UiColor.Hex("#21468B"), false),
        new(UiColor.Hex("#169B62"), UiColor.White, UiColor.Hex("#FF883E"), true),
        new(UiColor.Hex("#FFFFFF"), UiColor.Hex("#DC143C"), UiColor.Hex("#DC143C"), false),
        new(UiColor.Hex("#00966E"), UiColor.White, UiColor.Hex("#D62612"), false),
        new(UiColor.Hex("#002B7F"), UiColor.Hex("#FCD116"), UiColor.Hex("#CE1126"), true),
        new(UiColor.Hex("#FDB913"), UiColor.Hex("#006A44"), UiColor.Hex("#C1272D"), false),
    ];
}

/// <summary>Draws a <see cref="FlagLook"/> with three stripes.</summary>
public sealed class FlagPicture : GameBehaviour
{
    public readonly Image[] stripes = new Image[3];

    public void Show(FlagLook look)
    {
        var colors = new[] { look.A, look.B, look.C };
        for (var i = 0; i < stripes.Length; i++)
        {
            if (stripes[i] is not { } stripe)
                continue;
            stripe.Color = colors[i];
            var r = stripe.Rect;
            if (look.Vertical)
            {
                r.AnchorMin = new Vector2(i / 3f, 0);
                r.AnchorMax = new Vector2((i + 1) / 3f, 1);
            }
            else
            {
                r.AnchorMin = new Vector2(0, i / 3f);
                r.AnchorMax = new Vector2(1, (i + 1) / 3f);
            }
            r.SetOffsets(Vector2.Zero, Vector2.Zero);
        }
    }

    public static FlagPicture Build(Component parent, string name = "Flag")
    {
        var frame = UiFactory.Panel(parent, UiTheme.Ink.WithAlpha(0.25f), 10, shadow: false, name: name);
        frame.RaycastTarget = false;
        var inner = UiFactory.Rect(frame, "Stripes").Stretch(4, 4, 4, 4);
        inner.ClipChildren = true;
        var flag = frame.SceneObject.AddComponent<FlagPicture>();
        for (var i = 0; i < 3; i++)
        {
            var stripe = UiFactory.Image(inner, ImageShape.Rectangle, UiColor.White, $"Stripe{i}");
            stripe.RaycastTarget = false;
            flag.stripes[i] = stripe;
        }
        flag.Show(FlagLook.All[0]);
        return flag;
    }
}
