using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;

namespace Trusswork.Game.Economy;

/// <summary>A level button of the level selection: locked, playable or completed; a press on one not locked plays it.</summary>
public sealed class LvlBtn : GameBehaviour
{
    public const string SHOW = "show";
    public const string INVISIBLE = "invisible";

    /// <summary>The button's number in its group: 1 to 10 for main levels, 1 to 8 for fall levels.</summary>
    public int index;

    /// <summary>The section, from 1; set when the section shows its buttons.</summary>
    public int tabIndex;

    public bool isMainBtn = true;

    public LvlBtnState currentState = LvlBtnState.LOCK;

    public SceneObject? lockObj;
    public SceneObject? correctObj;
    public SceneObject? playObj;
    public SceneObject? lvlTxtObj;
    public Button? button;

    /// <summary>The image coloured by state.</summary>
    public Image? face;

    /// <summary>The level number on the button.</summary>
    public Text? numberTxt;

    /// <summary>Starts the level a button stands for; the game controller answers.</summary>
    public Action<int, bool>? start;

    /// <summary>The picture of the button's level, dimmed while locked.</summary>
    public Image? thumbnail;

    /// <summary>
    /// The key of the picture a level shows, from its number and whether it is a main level; null for none. The level
    /// progression answers.
    /// </summary>
    public Func<int, bool, string?>? thumbnailFor;

    /// <summary>How a locked level's picture is dimmed.</summary>
    public static readonly Vector4 LOCKED_TINT = new(0.55f, 0.58f, 0.66f, 1f);

    /// <summary>The key of the picture shown; null while the button shows none.</summary>
    public string? ThumbnailKey => thumbnail?.TextureName;

    private float shownAt = -1f;

    /// <summary>The 1-based main or fall level number the button stands for.</summary>
    public int LevelNumber => index + (isMainBtn ? 10 : 8) * (tabIndex - 1);

    /// <summary>The button belongs to section <paramref name="tab"/> and shows the number of its level.</summary>
    public void SetTab(int tab)
    {
        tabIndex = tab;
        if (numberTxt != null)
            numberTxt.Value = LevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (thumbnail != null)
            thumbnail.TextureName = thumbnailFor?.Invoke(LevelNumber, isMainBtn);
    }

    public void SetState(LvlBtnState state)
    {
        currentState = state;
        if (face != null)
            face.Color = Game.ColorControl.GetLvlBtnColorByState(state);
        lockObj?.SetActive(state == LvlBtnState.LOCK);
        correctObj?.SetActive(state == LvlBtnState.CORRECT);
        playObj?.SetActive(state == LvlBtnState.PLAY);
        lvlTxtObj?.SetActive(state != LvlBtnState.LOCK);
        if (thumbnail != null)
            thumbnail.Color = state == LvlBtnState.LOCK ? LOCKED_TINT : Vector4.One;
    }

    public void OnClick()
    {
        if (currentState == LvlBtnState.LOCK)
            return;
        start?.Invoke(LevelNumber, isMainBtn);
    }

    /// <summary>Plays an animation state: "show" activates and pops the button in, "invisible" hides it.</summary>
    public void Play(string state)
    {
        if (state == SHOW)
        {
            SceneObject.SetActive(true);
            shownAt = Runtime.Clock.UnscaledTime;
            Pose();
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    public bool IsVisible => SceneObject.ActiveSelf;

    protected override void LateUpdate() => Pose();

    private void Pose()
    {
        if (GetComponent<RectTransform>() is not { } rect)
            return;
        var t = shownAt < 0 ? 1f : Math.Clamp((Runtime.Clock.UnscaledTime - shownAt) / 0.22f, 0f, 1f);
        rect.DrawScale = t < 1f ? 0.4f + 0.75f * t - 0.15f * t * t * t : 1f;
        rect.Alpha = t;
    }
}
