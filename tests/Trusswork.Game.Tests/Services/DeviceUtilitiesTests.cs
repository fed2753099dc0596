/*
 * Checks three components that adapt the game to the device: FirstLoadEvent, FPSCounter and
 * CanvasSafeArea. Each test adds the component to the host's scene and drives it by frames. The
 * host's Step sets the length of a frame and so the frame rate the counter sees, and Seconds runs
 * as many frames as the time needs. What the components leave in the store, the clock's quality
 * level, the text or the panel's anchors is then read back.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Engine.Platform;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Services;

public sealed class DeviceUtilitiesTests
{
    [Fact]
    public void The_first_start_actions_run_on_the_first_start_only()
    {
        // Both starts share this folder, so the second finds the mark stored by the first.
        var dir = Directory.CreateTempSubdirectory("trusswork-first-").FullName;
        try
        {
            var firstRuns = new List<bool>();
            for (var start = 0; start < 2; start++)
            {
                // Disposed at the end of each pass, before the next start opens the same folder.
                using var game = new GameHost(dir);
                var first = new SceneObject("FirstLoadEvent", game.Host.Scene).AddComponent<FirstLoadEvent>();
                var ran = false;
                var other = false;
                game.Game.FirstLoadEvent.FirstLoad(() => ran = true);
                game.Game.FirstLoadEvent.NotFirstLoad(() => other = true);
                Assert.Same(first, game.Game.FirstLoadEvent);
                // Exactly one of the two actions runs on each start.
                Assert.NotEqual(ran, other);
                Assert.Equal(1, game.Host.Runtime.Store.GetInt(FirstLoadEvent.KEY));
                firstRuns.Add(first.isFirstLoad);
                // The first start's set-up is written with its mark at the end of the first frame.
                game.Host.Frame();
            }
            Assert.Equal([true, false], firstRuns);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_quality_level_drops_to_one_five_seconds_after_start_even_at_a_high_frame_rate()
    {
        using var game = new GameHost();
        game.Host.Runtime.Clock.QualityLevel = 3;
        var counter = new SceneObject("FPSCounter", game.Host.Scene).AddComponent<FPSCounter>();

        game.Host.Seconds(4.9);
        // 4.9 s and then 5.1 s lie on either side of the five-second mark.
        Assert.Equal(3, game.Host.Runtime.Clock.QualityLevel);
        game.Host.Seconds(0.2);

        Assert.Equal(1, game.Host.Runtime.Clock.QualityLevel);
        // No low reading was being counted, so the drop came from the elapsed time and not from a
        // slow frame rate.
        Assert.Equal(0, counter.countDown25);
    }

    [Fact]
    public void The_quality_level_the_frame_counter_sets_lowers_the_edge_smoothing_but_keeps_some()
    {
        using var game = new GameHost();
        var atStart = RenderQuality.AntiAliasingFor(game.Host.Runtime.Clock.QualityLevel);
        new SceneObject("FPSCounter", game.Host.Scene).AddComponent<FPSCounter>();

        game.Host.Seconds(5.1);

        var lowered = RenderQuality.AntiAliasingFor(game.Host.Runtime.Clock.QualityLevel);
        Assert.True(lowered < atStart, $"{lowered} is not lower than {atStart}");
        Assert.NotEqual(AntiAliasing.None, lowered);
    }

    [Fact]
    public void Readings_of_25_or_less_are_counted_in_a_row_and_a_higher_one_starts_the_count_again()
    {
        using var game = new GameHost();
        var counter = new SceneObject("FPSCounter", game.Host.Scene).AddComponent<FPSCounter>();
        // Frames of 0.04 s give exactly 25 per second, the highest reading that still counts as
        // low.
        game.Host.Step = 0.04f;

        game.Host.Seconds(0.9);
        Assert.Equal(0f, counter.fps);
        game.Host.Seconds(3.05);
        Assert.Equal(25f, counter.fps);
        // A reading is taken about once a second: none by 0.9 s, three by 3.95 s. The next, at 50
        // per second, sets the count back to 0.
        Assert.Equal(3, counter.countDown25);
        game.Host.Step = 0.02f;
        game.Host.Seconds(1.05);

        Assert.Equal(50f, counter.fps);
        Assert.Equal(0, counter.countDown25);
    }

    /// <summary>
    /// The reading is cut down, not rounded: 1 / 0.021 is about 47.6 and reads 47. The rows for
    /// 1/60 and 1/30 must still give 60 and 30, not one less through float error.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60f)]
    [InlineData(1f / 30f, 30f)]
    [InlineData(0.021f, 47f)]
    public void The_reading_is_the_whole_frames_per_second_of_the_last_frame(float step, float expected)
    {
        using var game = new GameHost();
        var counter = new SceneObject("FPSCounter", game.Host.Scene).AddComponent<FPSCounter>();
        game.Host.Step = step;
        game.Host.Seconds(1.1);
        Assert.Equal(expected, counter.fps);
    }

    [Fact]
    public void F3_shows_and_hides_the_readout()
    {
        using var game = new GameHost();
        var (_, text) = CounterWithHiddenReadout(game);
        game.Host.Frame();

        game.Host.PressKey(Key.F3);
        game.Host.Frame();
        Assert.True(text.SceneObject.ActiveSelf);
        // Just over a second, so that a reading has been taken and written to the visible text.
        game.Host.Seconds(1.1);
        Assert.Equal("50 FPS", text.Value);
        game.Host.PressKey(Key.F3);
        game.Host.Frame();

        Assert.False(text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hidden_readout_is_left_alone_and_F3_shows_the_latest_reading_at_once()
    {
        using var game = new GameHost();
        var (counter, text) = CounterWithHiddenReadout(game);

        game.Host.Seconds(2.1);
        Assert.Equal(50f, counter.fps);
        // Two readings have been taken by now, yet the hidden text was not written to.
        Assert.Equal("", text.Value);
        game.Host.PressKey(Key.F3);
        game.Host.Frame();

        // Only one frame has passed since the key, too short for a new reading, so the text shows
        // the one already held.
        Assert.Equal("50 FPS", text.Value);
    }

    // A counter whose readout starts hidden, in frames of 50 per second.
    private static (FPSCounter Counter, Text Text) CounterWithHiddenReadout(GameHost game)
    {
        var canvas = UiFactory.Canvas("Debug", 0, game.Host.Scene);
        var text = UiFactory.Text(canvas, "");
        text.SceneObject.SetActive(false);
        var counter = new SceneObject("FPSCounter", game.Host.Scene).AddComponent<FPSCounter>();
        // Assigned before the first frame runs, so the counter has its readout from its first
        // update.
        counter.debugTxt = text;
        game.Host.Step = 0.02f;
        return (counter, text);
    }

    [Fact]
    public void The_panel_is_fitted_to_the_safe_area_once_at_start()
    {
        using var game = new GameHost();
        game.Host.Screen.SafeAreaOverride = new PixelRect(0, 96, 1080, 1920 - 96 - 48);
        var canvas = UiFactory.Canvas("Main", 0, game.Host.Scene);
        var panel = UiFactory.Rect(canvas, "Safe");
        var fitter = canvas.SceneObject.AddComponent<CanvasSafeArea>();
        fitter.canvas = canvas;
        fitter.SafeAreaRect = panel;

        game.Host.Frame();
        // With the override gone, fitting again would stretch the panel over the whole screen. The
        // anchors checked below still hold the first fit: 96 / 1920 = 0.05 and 1872 / 1920 =
        // 0.975.
        game.Host.Screen.SafeAreaOverride = null;
        game.Host.Frame();

        Assert.Equal(new Vector2(0, 96f / 1920), panel.AnchorMin);
        Assert.Equal(new Vector2(1, (1920f - 48) / 1920), panel.AnchorMax);
        Assert.Equal(1920 - 96 - 48, panel.GetCanvasRect().Height, 3);
    }

    [Fact]
    public void Without_a_panel_the_safe_area_changes_nothing()
    {
        using var game = new GameHost();
        var canvas = UiFactory.Canvas("Main", 0, game.Host.Scene);
        var before = canvas.Rect.GetCanvasRect();
        // Neither canvas nor SafeAreaRect is assigned, so the component has nothing to fit and the
        // canvas must keep its size.
        canvas.SceneObject.AddComponent<CanvasSafeArea>();

        game.Host.Frame();

        Assert.Equal(before, canvas.Rect.GetCanvasRect());
    }
}
