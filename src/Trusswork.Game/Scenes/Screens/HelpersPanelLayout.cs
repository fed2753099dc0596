/*
 * Builds a hidden panel of on/off rows for the insight settings, and the button on the settings
 * card that opens it. Rows come from a table whose entries pair a text key and icon with a
 * function that reads the setting and one that writes it. The panel keeps no copy of the state: a
 * tap writes the opposite of what is read, and Refresh then redraws the switches from the
 * settings. The settings panel must already exist with an Image named "Card", since the lookup
 * throws without one.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>
/// The helpers panel, opened from the settings: the colour-blind-safe load colours, and a switch for each helper that
/// shows why a structure holds or fails (see <see cref="Insight"/>).
/// </summary>
internal static class HelpersPanelLayout
{
    private const float ROW_HEIGHT = 150f;
    private const float ROW_GAP = 18f;
    private const float FIRST_ROW = 210f;

    /// <summary>Adds the helpers button to the settings card and builds the panel it opens.</summary>
    public static SceneObject Build(ScreenContext c, SceneObject settingsPanel)
    {
        var dim = UiFactory.Dim(c.Canvas, "HelpersPanel");
        // Refresh captures this list, not its contents, so it can be declared before the loop
        // below has added the rows.
        var rows = new List<(Toggle Toggle, Func<bool> IsOn)>();
        void Refresh()
        {
            foreach (var (toggle, isOn) in rows)
            {
                var on = isOn();
                // Set without raising the change event, since this is display catching up with the
                // settings and not a choice by the player. The off graphic is switched by hand
                // alongside it.
                toggle.SetIsOnWithoutNotify(on);
                toggle.OffGraphic?.SetActive(!on);
            }
        }

        var card = UiFactory.Panel(dim, UiTheme.PanelBackground, name: "Card");
        // The key names both the row object and its text. The palette is a choice of two values
        // treated as a switch: on means ColourBlind, and turning it off writes Standard. The other
        // rows each read and write one Insight value.
        var entries = new (string Key, IconKind Icon, Func<bool> IsOn, Action<bool> Set)[]
        {
            ("l_helper_palette", IconKind.Gear, () => c.Game.InsightSettings.Palette == LoadPalette.ColourBlind,
                on => c.Game.InsightSettings.Palette = on ? LoadPalette.ColourBlind : LoadPalette.Standard),
            ("l_helper_readout", IconKind.Hand, () => c.Game.InsightSettings.IsOn(Insight.LoadReadout), on => c.Game.InsightSettings.Set(Insight.LoadReadout, on)),
            ("l_helper_timeline", IconKind.Retry, () => c.Game.InsightSettings.IsOn(Insight.Timeline), on => c.Game.InsightSettings.Set(Insight.Timeline, on)),
            ("l_helper_slow", IconKind.Play, () => c.Game.InsightSettings.IsOn(Insight.SlowMotion), on => c.Game.InsightSettings.Set(Insight.SlowMotion, on)),
            ("l_helper_check", IconKind.BeamWood, () => c.Game.InsightSettings.IsOn(Insight.StructureCheck), on => c.Game.InsightSettings.Set(Insight.StructureCheck, on)),
            ("l_helper_rest", IconKind.Check, () => c.Game.InsightSettings.IsOn(Insight.RestMeter), on => c.Game.InsightSettings.Set(Insight.RestMeter, on)),
        };
        // Six entries give 210 + 6 * (150 + 18) + 40 = 1258, and a further entry makes the card
        // 168 taller. The last row ends at 210 + 5 * 168 + 150 = 1200, inside the card.
        var height = FIRST_ROW + (entries.Length * (ROW_HEIGHT + ROW_GAP)) + 40f;
        card.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(920, height));

        var title = UiFactory.Text(card, c.T("l_helpers"), 80, UiTheme.Ink, bold: true, name: "Title");
        title.Rect.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(640, 110));
        // Closing just hides the panel; there is nothing to apply, as each tap has already written
        // its setting.
        var close = UiFactory.IconButton(card, IconKind.Close, UiTheme.Red, 120, () => dim.SceneObject.SetActive(false), "Close");
        close.Rect.Place(UiAnchor.TopRight, new Vector2(-36, 36), new Vector2(120, 120));

        for (var i = 0; i < entries.Length; i++)
        {
            // Declared inside the loop, so each row's click handler captures its own pair of
            // functions.
            var (key, icon, isOn, set) = entries[i];
            var row = UiFactory.Button(card, null, UiTheme.Paper, name: key);
            row.Rect.Place(UiAnchor.Top, new Vector2(0, FIRST_ROW + (i * (ROW_HEIGHT + ROW_GAP))), new Vector2(820, ROW_HEIGHT));
            row.Background!.Gloss = false;
            row.Background.Outline = new UiOutline(UiTheme.Grey.WithAlpha(0.35f), 4);
            var img = UiFactory.Icon(row, icon, UiTheme.Ink, "Icon");
            img.RaycastTarget = false;
            img.Rect.Place(UiAnchor.Left, new Vector2(26, 0), new Vector2(76, 76));
            var text = UiFactory.Text(row, c.T(key), 44, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "Label");
            text.Rect.Stretch(124, 0, 220, 0);
            text.RaycastTarget = false;
            // The switch only shows the state: the whole row takes the touch.
            var toggle = UiFactory.Toggle(row, isOn(), name: "Switch");
            toggle.Rect.Place(UiAnchor.Right, new Vector2(-26, 0), new Vector2(170, 86));
            // Inactive children are included, so a graphic that is hidden now cannot take the
            // touch from the row once it is shown.
            foreach (var g in toggle.GetComponentsInChildren<Graphic>(true))
                g.RaycastTarget = false;
            rows.Add((toggle, isOn));
            row.OnClick += () =>
            {
                set(!isOn());
                Refresh();
            };
        }
        dim.SceneObject.SetActive(false);

        // The settings card grows a row for the way in.
        var settingsCard = settingsPanel.GetComponentsInChildren<Image>(true).First(i => i.Name == "Card");
        var open = UiFactory.Button(settingsCard, c.T("l_helpers"), UiTheme.Purple, IconKind.Bulb, () =>
        {
            // Read the settings again before showing, as they may have changed since the switches
            // were last drawn.
            Refresh();
            dim.SceneObject.SetActive(true);
        }, "Helpers");
        // The row position is read once, here, so the settings menu must have laid out its own
        // rows before this runs.
        open.Rect.Place(UiAnchor.Top, new Vector2(0, c.Game.SettingsMenuControl.NextRowTop), new Vector2(700, 150));
        open.Label!.FontSize = 56;
        return dim.SceneObject;
    }
}
