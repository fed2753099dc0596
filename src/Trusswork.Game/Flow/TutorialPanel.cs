using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Flow;

/// <summary>
/// The first level's explanation pages, shown before the player may build: next turns the page, skip (or next on
/// the last page) closes them for good and lets the player build.
/// </summary>
public sealed class TutorialPanel : GameBehaviour
{
    public const string TUTORIAL = GameConstants.GameData.TUTORIAL;

    /// <summary>The pages, in order.</summary>
    public readonly List<SceneObject> tutorials = [];

    /// <summary>The page showing, from 0.</summary>
    public int current;

    /// <summary>The dots under the pages, one per page; the current one is lit.</summary>
    public readonly List<Image> dots = [];

    public Text? nextLabel;

    public GameController? flow;

    protected override void OnEnable()
    {
        current = 0;
        ShowPage();
    }

    public void Next()
    {
        if (current < tutorials.Count)
            tutorials[current].SetActive(false);
        current++;
        if (current >= tutorials.Count)
        {
            Skip();
            return;
        }
        ShowPage();
    }

    /// <summary>Closes the pages for good; the player builds, and the first level's hand lesson begins.</summary>
    public void Skip()
    {
        Runtime.Store.SetInt(TUTORIAL, 1);
        SceneObject.SetActive(false);
        (flow ?? Game.GameController).OnTutorialFinished();
        Game.Tutorial.PagesClosed();
    }

    private void ShowPage()
    {
        for (var i = 0; i < tutorials.Count; i++)
            tutorials[i].SetActive(i == current);
        for (var i = 0; i < dots.Count; i++)
            dots[i].Color = i == current ? UiTheme.Green : UiTheme.Grey.WithAlpha(0.6f);
        if (nextLabel != null)
            nextLabel.Value = Game.MonetisationSdk.Translate(current == tutorials.Count - 1 ? "l_tutorial_done" : "l_next");
    }
}
