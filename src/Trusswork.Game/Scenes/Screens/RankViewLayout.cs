/*
 * Builds the rank popup and puts a RankSystemControl on its root, which receives the title, place,
 * score, name field and neighbour rows as references to fill. The close button and the continue
 * button both call NextLevel, so either way out moves the game on. The popup is hidden once it is
 * complete, and its root is stored in c.Views.rankView, through which it can be reached later.
 */
using System.Numerics;
using Trusswork.Engine.UI;
using Trusswork.Game.League;
using Trusswork.Game.Services;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The rank view of the cohort without a league: the title, the rating place, the score, the name and the neighbours.</summary>
internal static class RankViewLayout
{
    private const int ROWS = 5;

    public static void Build(ScreenContext c)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_rank"), new Vector2(960, 1500), UiTheme.Purple, name: "RankPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        popup.Card.Rect.Place(UiAnchor.Center, new Vector2(0, 40), new Vector2(960, 1500));
        popup.Close!.OnClick += c.Flow.NextLevel;
        var rank = popup.Root.SceneObject.AddComponent<RankSystemControl>();
        // Read once here, so the flow's level complete panel has to be assigned before this layout
        // is built.
        rank.levelCompletePanel = c.Flow.levelCompletePanel;

        var trophy = UiFactory.Icon(popup.Body, IconKind.Trophy, name: "RankTrophy");
        trophy.Rect.Place(UiAnchor.Top, new Vector2(-270, 10), new Vector2(200, 200));
        var title = UiFactory.Text(popup.Body, "", 76, UiTheme.Purple.Shade(0.75f), bold: true, align: TextAlign.Start, name: "RankTitle");
        title.Rect.Place(UiAnchor.Top, new Vector2(110, 20), new Vector2(520, 100));
        title.Wrap = false;
        rank.rankNameTxt = title;
        var place = UiFactory.Text(popup.Body, "", 56, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "RankPlace");
        place.Rect.Place(UiAnchor.Top, new Vector2(110, 120), new Vector2(520, 80));
        place.Wrap = false;
        rank.placeTxt = place;

        var scorePill = UiFactory.Counter(popup.Body, IconKind.Star, "0", "RankScore");
        scorePill.Rect.Place(UiAnchor.Top, new Vector2(0, 240), new Vector2(420, 120));
        rank.totalKillTxt = scorePill.Value;

        var input = UiFactory.InputField(popup.Body, c.T("l_name_placeholder"), ProfileControl.MAX_NAME_LETTERS, "RankName",
            c.T("e_name_character"));
        // The argument is ignored, and the sound control is looked up at the moment of refusal,
        // not while building.
        input.OnRefused += _ => c.Game.SoundControl.ErrorSoundFx();
        input.Rect.Place(UiAnchor.Top, new Vector2(0, 380), new Vector2(800, 120));
        rank.inputField = input;

        var list = UiFactory.Panel(popup.Body, UiTheme.PanelBackground, 40, shadow: false, name: "Neighbours");
        // The top margin of 525 clears the name field, which ends at 380 + 120 = 500, and the
        // bottom margin of 205 clears the continue button, which reaches 10 + 180 = 190.
        list.Rect.Stretch(0, 525, 0, 205);
        list.RaycastTarget = false;
        for (var i = 0; i < ROWS; i++)
            rank.items.Add(Row(list.Rect, i));

        var next = UiFactory.Button(popup.Body, c.T("l_next"), UiTheme.Green, IconKind.Play, c.Flow.NextLevel, "RankContinue");
        next.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(560, 180));
        popup.Hide();
        c.Views.rankView = popup.Root.SceneObject;
    }

    private static IncItem Row(RectTransform list, int i)
    {
        var row = UiFactory.Panel(list, UiTheme.Paper, 30, shadow: false, name: $"Neighbour{i}");
        // Rows are 86 high on a step of 96, so 10 units separate them; row 0 starts at 16 and row
        // 4 ends at 486.
        row.Rect.StretchWidth(16 + i * 96, 86, 20, 20);
        row.RaycastTarget = false;
        var item = row.SceneObject.AddComponent<IncItem>();
        var number = UiFactory.Text(row, "", 44, UiTheme.Ink.WithAlpha(0.7f), bold: true, align: TextAlign.Start, name: "Number");
        number.Rect.Place(UiAnchor.Left, new Vector2(24, 0), new Vector2(220, 80));
        number.Wrap = false;
        var flag = FlagPicture.Build(row, "Flag");
        flag.SceneObject.GetComponent<RectTransform>()!.Place(UiAnchor.Left, new Vector2(250, 0), new Vector2(96, 66));
        var name = UiFactory.Text(row, "", 46, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "Name");
        // The margins keep the name off its neighbours: the flag ends at 250 + 96 = 346 from the
        // left, and the score takes 24 + 170 = 194 from the right.
        name.Rect.Stretch(370, 0, 200, 0);
        name.Wrap = false;
        var score = UiFactory.Text(row, "", 46, UiTheme.Purple.Shade(0.8f), bold: true, align: TextAlign.End, name: "Score");
        score.Rect.Place(UiAnchor.Right, new Vector2(-24, 0), new Vector2(170, 80));
        score.Wrap = false;
        item.numberTxt = number;
        item.icon = flag;
        item.nameTxt = name;
        item.scoreTxt = score;
        return item;
    }
}
