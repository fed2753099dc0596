using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Economy;

/// <summary>One upgrade on screen: its level, its price, and whether the balance covers it.</summary>
public sealed class IncrementalBtn : GameBehaviour
{
    public int index;

    /// <summary>The level the next purchase reaches (the stored level + 1).</summary>
    public int lvl;

    /// <summary>The price of the next purchase.</summary>
    public int cost;

    /// <summary>The offline coin item's button: its level reads as a multiplier.</summary>
    public bool isCoin;

    public Text? lvlTxt;
    public Text? coinTxt;

    /// <summary>What the level gives now, such as "+2.5% strength".</summary>
    public Text? effectTxt;

    public Vector4 normalColor = UiTheme.Green;
    public Vector4 disabledColor = UiTheme.Grey;

    /// <summary>The face coloured by affordability.</summary>
    public Image? background;

    /// <summary>The mark that an upgrade is affordable.</summary>
    public SceneObject? upIcon;

    public PopAnimation? clickAnimator;
    public Button? button;

    /// <summary>The upgrades this button buys from.</summary>
    public IncrementalSystem system = null!;

    /// <summary>The level label shown, "lvl.4" or "1.3X".</summary>
    public string LevelText { get; private set; } = "";

    public bool IsActive { get; private set; }

    public void Init(int index, int lvl, int cost)
    {
        this.index = index;
        this.lvl = lvl;
        this.cost = cost;
        var stored = lvl - 1;
        LevelText = isCoin
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.0}X", stored / 10f + 1f)
            : string.Format(CultureInfo.InvariantCulture, "lvl.{0}", lvl);
        if (lvlTxt != null)
            lvlTxt.Value = LevelText;
        if (coinTxt != null)
            coinTxt.Value = cost.ToString(CultureInfo.InvariantCulture);
        if (effectTxt != null && !isCoin)
            effectTxt.Value = string.Format(CultureInfo.InvariantCulture, Game.MonetisationSdk.Translate("l_upgrade_strength"),
                (IncrementalSystem.StrengthShare(stored, 0) * 100f).ToString("0.#", CultureInfo.InvariantCulture));
        Active(Game.CoinControl.IsCanBuy(cost));
    }

    /// <summary>Affordable or not: press handling, the face's colour and the upgrade mark follow.</summary>
    public void Active(bool value)
    {
        IsActive = value;
        if (button != null)
            button.Interactable = value;
        if (background != null)
            background.Color = value ? normalColor : disabledColor;
        upIcon?.SetActive(value);
    }

    public void OnClickBtn()
    {
        system.IncItemUpdated(index, lvl, cost);
        clickAnimator?.Play();
        A.Vibrate(A.Vib.Light);
    }
}
