/*
 * Drives the helpers panel of the main scene by tapping its rows and checks that each tap reaches
 * the game's insight settings and the store. A test first calls OpenHelpers, because Row looks for
 * its button inside that panel. The on/off test runs two scenes in turn on one data folder, so the
 * second scene can prove that the choice was kept, while the palette test needs a single scene.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Services;

public sealed class HelpersPanelTests
{
    public static TheoryData<string, Insight> Rows => new()
    {
        { "l_helper_readout", Insight.LoadReadout },
        { "l_helper_timeline", Insight.Timeline },
        { "l_helper_slow", Insight.SlowMotion },
        { "l_helper_check", Insight.StructureCheck },
        { "l_helper_rest", Insight.RestMeter },
    };

    private static void Tap(MainScene main, SceneObject obj)
    {
        // The tap lands on the centre of the button's pixel rectangle, so it goes through the host
        // as a screen position. The two frames after it let the switch take effect before a test
        // looks.
        var r = obj.GetComponent<RectTransform>()!.GetPixelRect();
        main.Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        main.Host.Frames(2);
    }

    private static void OpenHelpers(MainScene main)
    {
        main.Tap("Settings");
        main.Host.Frames(2);
        main.Tap("Helpers");
        main.Host.Frames(2);
        Assert.True(main.IsShown("HelpersPanel"));
    }

    /// <summary>
    /// Single fails the test when no button, or more than one, bears the key as its name.
    /// </summary>
    private static SceneObject Row(MainScene main, string key) =>
        main.Object("HelpersPanel").GetComponentsInChildren<Button>(true).Single(b => b.Name == key).SceneObject;

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_helper_switches_off_and_on_from_the_settings_and_stays_so_next_time(string row, Insight insight)
    {
        var data = Directory.CreateTempSubdirectory("trusswork-helpers-").FullName;
        try
        {
            Switch(data, row, insight);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static void Switch(string data, string row, Insight insight)
    {
        using (var main = new MainScene(dataDirectory: data))
        {
            OpenHelpers(main);
            Assert.True(main.Game.InsightSettings.IsOn(insight));
            Tap(main, Row(main, row));
            Assert.False(main.Game.InsightSettings.IsOn(insight));
            // The store records the off state: 1 means switched off, whereas a helper in a fresh
            // folder starts out on.
            Assert.Equal(1, main.Host.Runtime.Store.GetInt(InsightSettings.KeyOf(insight)));
            Assert.False(Row(main, row).GetComponentInChildren<Toggle>()!.IsOn);
        }
        using (var again = new MainScene(dataDirectory: data))
        {
            Assert.False(again.Game.InsightSettings.IsOn(insight));
            OpenHelpers(again);
            Assert.False(Row(again, row).GetComponentInChildren<Toggle>()!.IsOn);
            Tap(again, Row(again, row));
            Assert.True(again.Game.InsightSettings.IsOn(insight));
        }
    }

    [Fact]
    public void The_colour_blind_switch_changes_the_load_colours_palette()
    {
        using var main = new MainScene();
        OpenHelpers(main);
        Assert.Equal(LoadPalette.Standard, main.Game.InsightSettings.Palette);

        Tap(main, Row(main, "l_helper_palette"));

        Assert.Equal(LoadPalette.ColourBlind, main.Game.InsightSettings.Palette);
        Assert.Equal(1, main.Host.Runtime.Store.GetInt(InsightSettings.LOAD_PALETTE));
    }
}
