using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.League;

/// <summary>
/// The player's league name and badge colour, and the colour table the opponents are drawn from. The panel edits
/// both; nothing changes until <see cref="Save"/>.
/// </summary>
public sealed class ProfileControl : Singleton<ProfileControl>
{
    public const string P_P_NAME = "P_P_NAME";
    public const string P_SEL_COL = "P_SEL_COL";

    /// <summary>Longest name kept, in letters; a longer one is cut, never refused.</summary>
    public const int MAX_NAME_LETTERS = 16;

    /// <summary>The colour table; the league content's, unless the scene hands another.</summary>
    public List<Vector4> colors = [];
    public readonly List<ColorBtn> colorBtns = [];
    public InputField? inputField;
    public SceneObject? profilePanel;

    /// <summary>The badge that previews the colour and initial being chosen.</summary>
    public Image? previewBadge;
    public Text? previewTxt;

    public int lastSelectedIndex;

    /// <summary>The board that shows the player; told when the profile was saved.</summary>
    public LeaderBoardControl? board;

    protected override void Awake()
    {
        if (colors.Count == 0)
            colors.AddRange(Game.League.ProfileColors);
    }

    protected override void Start()
    {
        for (var i = 0; i < colorBtns.Count; i++)
            colorBtns[i].Init(i, GetColorByIndex(i), this);
        Refresh();
    }

    /// <summary>The panel opens showing what is saved: the name, and the stored colour outlined.</summary>
    public void Refresh()
    {
        inputField?.SetTextWithoutNotify(GetPlayerName());
        SelectColor(SelectedColorIndex());
        UpdatePreview();
    }

    public void OpenPanel()
    {
        profilePanel?.SetActive(true);
        Refresh();
    }

    public void ClosePanel() => profilePanel?.SetActive(false);

    /// <summary>The stored name, or the translated default when none was saved.</summary>
    public string GetPlayerName()
    {
        var stored = Runtime.Store.GetString(P_P_NAME, "");
        return stored.Length > 0 ? stored : Game.MonetisationSdk.Translate("l_you");
    }

    public Vector4 GetColor() => GetColorByIndex(SelectedColorIndex());

    /// <summary>Colour <paramref name="index"/> of the table; an index outside it wraps round, as a table may shrink.</summary>
    public Vector4 GetColorByIndex(int index)
    {
        if (colors.Count == 0)
            return UiColor.White;
        var i = index % colors.Count;
        return colors[i < 0 ? i + colors.Count : i];
    }

    public int GetRandomColorIndex(Random random) => random.Next(Math.Max(1, colors.Count));

    public void SelectColor(int index)
    {
        if (lastSelectedIndex >= 0 && lastSelectedIndex < colorBtns.Count)
            colorBtns[lastSelectedIndex].UnSelect();
        lastSelectedIndex = colors.Count == 0 ? 0 : Math.Clamp(index, 0, colors.Count - 1);
        if (lastSelectedIndex < colorBtns.Count)
            colorBtns[lastSelectedIndex].Select();
        UpdatePreview();
    }

    /// <summary>The panel's save control: the colour, and the name unless it is empty; then the board shows them.</summary>
    public void Save()
    {
        SetColorIndex(lastSelectedIndex);
        var name = inputField?.Text ?? "";
        if (!string.IsNullOrWhiteSpace(name))
            SaveName(name);
        ClosePanel();
        board?.UpdateProfile();
    }

    public void SetColorIndex(int i) => Runtime.Store.SetInt(P_SEL_COL, i);

    /// <summary>Stores the name without the spaces around it and cut to <see cref="MAX_NAME_LETTERS"/> letters.</summary>
    public void SaveName(string nameTxt) => Runtime.Store.SetString(P_P_NAME, Bound(nameTxt));

    public int SelectedColorIndex()
    {
        var i = Runtime.Store.GetInt(P_SEL_COL);
        return colors.Count == 0 ? 0 : Math.Clamp(i, 0, colors.Count - 1);
    }

    /// <summary>The name as it would be kept: trimmed, control characters dropped, at most <see cref="MAX_NAME_LETTERS"/> letters.</summary>
    public static string Bound(string name)
    {
        var clean = new string([.. name.Where(c => !char.IsControl(c))]).Trim();
        var letters = StringInfo.GetTextElementEnumerator(clean);
        var kept = new System.Text.StringBuilder();
        var count = 0;
        while (letters.MoveNext() && count < MAX_NAME_LETTERS)
        {
            kept.Append(letters.GetTextElement());
            count++;
        }
        return kept.ToString().TrimEnd();
    }

    private void UpdatePreview()
    {
        if (previewBadge != null)
            previewBadge.Color = GetColorByIndex(lastSelectedIndex);
        if (previewTxt != null)
        {
            var typed = inputField?.Text ?? "";
            previewTxt.Value = LBItem.Initial(string.IsNullOrWhiteSpace(typed) ? GetPlayerName() : typed);
        }
    }

    /// <summary>The name input changed: the preview follows it.</summary>
    public void OnNameChanged(string _) => UpdatePreview();

    /// <summary>A typed character could not be drawn and was left out; the field says so, and the error sound plays.</summary>
    public void OnNameRefused(string _) => Game.SoundControl.ErrorSoundFx();
}

/// <summary>One colour of the profile panel: a round swatch with an outline when it is the one chosen.</summary>
public sealed class ColorBtn : GameBehaviour
{
    public Image? bg;
    public SceneObject? outlineObj;

    /// <summary>A mark on the swatch itself, shown with the outline.</summary>
    public SceneObject? checkObj;
    public ProfileControl? profileControl;
    public int index;

    public bool IsSelected => outlineObj is { ActiveSelf: true };

    public void Init(int index, Vector4 color, ProfileControl profileControl)
    {
        this.index = index;
        this.profileControl = profileControl;
        if (bg != null)
            bg.Color = color;
    }

    public void OnClick() => profileControl?.SelectColor(index);

    public void Select()
    {
        outlineObj?.SetActive(true);
        checkObj?.SetActive(true);
    }

    public void UnSelect()
    {
        outlineObj?.SetActive(false);
        checkObj?.SetActive(false);
    }
}
