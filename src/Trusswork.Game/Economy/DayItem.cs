using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;
using Trusswork.Game.Core;

namespace Trusswork.Game.Economy;

/// <summary>One day of the daily reward calendar on its tile: what it grants, and whether it is the day offered.</summary>
public sealed class DayItem : GameBehaviour
{
    public DayItemType dayItemType = DayItemType.COIN;

    /// <summary>The coins, or the skin's position in the shop's list of its type.</summary>
    public int value;

    public Image? icon;
    public Text? valueTxt;
    public Text? dayTxt;
    public Image? bgImage;

    /// <summary>The frame of the day offered.</summary>
    public SceneObject? strokeObj;

    /// <summary>The check on a day already claimed.</summary>
    public SceneObject? claimedObj;

    /// <summary>The tint of the icon and texts of the days not offered.</summary>
    public Vector4 disabledWhite = new(0.86f, 0.86f, 0.86f, 1f);

    public Vector4 bgStartColor;
    public Vector4 bgDisabledColor;

    /// <summary>The scale of the day offered.</summary>
    public Vector3 zoomed = new(1.2f, 1.2f, 1.2f);

    public bool isInited;

    /// <summary>"Day {0}".</summary>
    public string dayFormat = "Day {0}";

    public bool IsCurrent { get; private set; }

    public void SetDay(int day)
    {
        if (dayTxt != null)
            dayTxt.Value = string.Format(CultureInfo.InvariantCulture, dayFormat, day);
    }

    /// <summary>The day offered (framed, full colour, larger) or another (tinted, plain size).</summary>
    public void Active(bool value)
    {
        if (!isInited && bgImage != null)
        {
            isInited = true;
            bgStartColor = bgImage.Color;
            bgDisabledColor = new Vector4(bgStartColor.X - (1f - disabledWhite.X), bgStartColor.Y - (1f - disabledWhite.Y),
                bgStartColor.Z - (1f - disabledWhite.Z), 1f);
        }
        IsCurrent = value;
        strokeObj?.SetActive(value);
        var tint = value ? Vector4.One : disabledWhite;
        if (icon != null)
            icon.Color = tint;
        if (valueTxt != null)
            valueTxt.Color = value ? UiTheme.Ink : UiTheme.Ink * tint;
        if (dayTxt != null)
            dayTxt.Color = value ? UiColor.White : UiColor.White * tint;
        if (bgImage != null)
            bgImage.Color = value ? bgStartColor : bgDisabledColor;
        Transform.LocalScale = value ? zoomed : Vector3.One;
    }

    /// <summary>Marks a day already claimed.</summary>
    public void Claimed(bool value) => claimedObj?.SetActive(value);

    /// <summary>Fills the announcement of a won skin with this day's picture and the skin's name.</summary>
    public void AcheivementInit(Image aIcon, Text woodOrIronTxt, string skinFormat)
    {
        if (icon != null)
        {
            aIcon.Shape = icon.Shape;
            aIcon.Icon = icon.Icon;
            aIcon.TextureName = icon.TextureName;
            aIcon.Rotation = icon.Rotation;
            aIcon.UvRect = icon.UvRect;
            aIcon.PreserveAspect = icon.PreserveAspect;
        }
        woodOrIronTxt.Value = string.Format(CultureInfo.InvariantCulture, skinFormat, valueTxt?.Value ?? "");
    }
}
