/*
 * Plays the first levels through touches, taps and keys in a headless main scene and checks what
 * the player then sees: the camera pose, notices, offers and the placing of controls. Each test
 * builds its own MainScene, usually calls Play, acts on the host and lets frames or seconds pass
 * before it looks. Layout is compared in window pixels through Pixels, so controls under different
 * parents can be held against each other.
 */
using System.Drawing;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Building;

/// <summary>What a new player met on the first levels, each put right.</summary>
public sealed class RoughEdgesTests
{
    private static RectangleF Pixels(MainScene main, string name) => main.Object(name).GetComponent<RectTransform>()!.GetPixelRect();

    private static Vector2 Centre(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    // A point of the window where nothing of the structure is: high up in the sky.
    private static Vector2 Sky(MainScene main) => new(main.Host.Screen.Width * 0.85f, main.Host.Screen.Height * 0.3f);

    private static (Quaternion Turn, float Height, float Distance) Pose(MainScene main)
    {
        // The rig carries the turn and the height, while the distance is the local Z of the camera
        // below it, so the three together describe the view.
        var rig = main.Game.CameraControl;
        return (rig.Transform.Rotation, rig.Transform.Position.Y, rig.cameraTransform.LocalPosition.Z);
    }

    [Fact]
    public void A_double_tap_on_empty_sky_puts_the_camera_back_to_the_levels_start_view()
    {
        // The counter is one less than the level number, so 2 starts level 3.
        using var main = new MainScene(counter: 2);
        main.Play();
        var start = Pose(main);
        // The drag turns the view and the zoom changes the distance, so the reset has more than
        // one part of the pose to restore.
        main.Host.Drag(new Vector2(200, 1300), new Vector2(700, 1100));
        main.Game.CameraControl.Zoom(-1.5f);
        Assert.NotEqual(start, Pose(main));

        main.Host.DoubleTap(Sky(main));
        // The camera takes RESET_SECONDS to return, and the extra tenth lets the last step finish
        // before the pose is read.
        main.Host.Seconds(CameraControl.RESET_SECONDS + 0.1);

        var back = Pose(main);
        // The dot product of two equal unit quaternions is 1, so this allows for rounding and
        // little else.
        Assert.True(Quaternion.Dot(start.Turn, back.Turn) > 0.99999f);
        Assert.Equal(start.Height, back.Height, 3);
        Assert.Equal(start.Distance, back.Distance, 3);
    }

    [Fact]
    public void The_c_key_puts_the_camera_back_and_two_taps_far_apart_do_not()
    {
        using var main = new MainScene(counter: 2);
        main.Play();
        var start = Pose(main);
        main.Host.Drag(new Vector2(200, 1300), new Vector2(700, 1100));
        var turned = Pose(main);

        main.Host.Tap(Sky(main));
        main.Host.Seconds(0.1);
        // The taps are close in time but 500 pixels apart (400 across, 300 down), so distance is
        // what has to keep them from counting as a double tap.
        main.Host.Tap(Sky(main) + new Vector2(-400, 300));
        // Waits as long as a real reset would take, so one started by mistake would show in the
        // pose.
        main.Host.Seconds(CameraControl.RESET_SECONDS + 0.1);
        Assert.Equal(turned, Pose(main));

        main.Host.PressKey(Key.C);
        main.Host.Seconds(CameraControl.RESET_SECONDS + 0.1);
        Assert.True(Quaternion.Dot(start.Turn, Pose(main).Turn) > 0.99999f);
    }

    [Fact]
    public void A_beam_let_go_in_empty_space_says_to_end_it_on_a_point_once_a_level()
    {
        using var main = new MainScene(counter: 1);
        // A player who skipped the hand lessons: level 2 holds no beam prepared for the deletion lesson.
        main.Host.Runtime.Store.SetInt(Tutorial.SKIPPED, 1);
        main.Play();
        var level = main.Game.LevelControl.currentLevel!;
        var from = level.definition!.FindPoint("N1")!.Position;
        var notice = main.Game.VisualControl.errorVisualTxt!;

        // The stroke ends 2.5 above its start, where there is no point to attach to.
        main.DrawBeam(from, from + new Vector3(0.3f, 2.5f, 0));
        Assert.Equal("End a beam on a point", notice.Value);
        // The unfinished beam is dropped whole: it is neither kept in the list nor charged to the
        // budget.
        Assert.Empty(main.Game.DrawControl.bridgeBeams);
        Assert.Equal(0, main.Game.DrawControl.ShownCost);

        // Emptied by hand, so that a second showing in the same level would be noticed.
        notice.Value = "";
        // Apart by more than the double-tap window, or the second touch on the level's beam there would be a deletion.
        main.Host.Seconds(InputController.TOUCH_BTWN_TIME + 0.2);
        main.DrawBeam(from, from + new Vector3(-0.3f, 2.5f, 0));
        Assert.Equal("", notice.Value);

        main.Game.GameController.LevelNumberNext();
        main.Game.GameController.NextLevel();
        main.Host.Seconds(InputController.TOUCH_BTWN_TIME + 0.2);
        // Picks a start by its properties, since the next level need not have a point with the
        // same name. A base point or one that takes no beams would not do.
        var next = main.Game.LevelControl.currentLevel!.definition!.Points.First(p => !p.IsBase && p.IsDrawable).Position;
        main.DrawBeam(next, next + new Vector3(0.3f, 2.5f, 0));
        Assert.Equal("End a beam on a point", notice.Value);
    }

    [Fact]
    public void The_locked_hand_button_says_what_it_gives_before_its_video_and_shows_it_after()
    {
        using var main = new MainScene(counter: 3);
        main.Play();
        var toggle = main.Scene.FindObjectOfType<DrawToggle>()!;
        Assert.True(toggle.isRv);

        main.Tap("DrawToggle");
        main.Host.Frame();
        // The first tap only opens the offer: no video has been asked for and the drawing mode is
        // still off.
        Assert.True(main.IsShown("DrawOffer"));
        Assert.Null(main.Sdk.RewardedPlacement);
        Assert.False(main.Game.DrawControl.isDrawingMode);

        main.Tap("WatchToDraw");
        Assert.Equal(DrawToggle.PLACEMENT, main.Sdk.RewardedPlacement);
        Assert.False(main.IsShown("DrawOffer"));
        // The mode is granted when the video has run its length, not when it is started.
        main.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.2);

        Assert.True(main.Game.DrawControl.isDrawingMode);
        // Once the reward is given, the button no longer stands for a video and works as a plain
        // switch.
        Assert.False(toggle.isRv);
        Assert.True(main.IsShown("DrawingOn"));
        Assert.True(toggle.drawToggleOn!.ActiveInHierarchy);
    }

    [Fact]
    public void On_level_four_the_iron_beam_callout_keeps_clear_of_undo_and_points_at_the_iron_button()
    {
        using var main = new MainScene(counter: 3);
        main.Play();
        Assert.True(main.IsShown("IronBeamIntro"));

        var callout = Pixels(main, "IronBeamIntro");
        Assert.False(callout.IntersectsWith(Pixels(main, "UndoButton")));
        Assert.False(callout.IntersectsWith(Pixels(main, "Reset")));
        // Inactive children are included in the search, and Single fails if the callout has no
        // hand or more than one.
        var hand = main.Object("IronBeamIntro").GetComponentsInChildren<Image>(true).Single(i => i.Name == "Hand").Rect.GetPixelRect();
        var iron = Pixels(main, "IRONButton");
        // Only the horizontal place matters: the hand may be above or below the button as long as
        // its middle is within the button's width.
        Assert.InRange(Centre(hand).X, iron.Left, iron.Right);
    }

    [Fact]
    public void The_frame_counter_sits_beside_the_home_control_not_over_it()
    {
        using var main = new MainScene(counter: 3);
        main.Play();
        main.Host.PressKey(Key.F3);
        // Gives the counter time to appear and be laid out before its rectangle is read.
        main.Host.Frames(2);

        Assert.True(main.IsShown("FPS"));
        Assert.False(Pixels(main, "FPS").IntersectsWith(Pixels(main, "Home")), $"{Pixels(main, "FPS")} over {Pixels(main, "Home")}");
        Assert.False(Pixels(main, "FPS").IntersectsWith(Pixels(main, "LevelLabel")));
    }

    [Fact]
    public void Every_feature_caption_of_the_main_view_is_set_in_one_size_with_the_same_room()
    {
        using var main = new MainScene();
        var captions = main.Object("Features").GetComponentsInChildren<Text>(true).Where(t => t.Name == "Caption").ToList();

        Assert.Equal(6, captions.Count);
        // Distinct leaves one entry only when the captions agree, so a single caption that shrank
        // to fit would fail here.
        Assert.Single(captions.Select(t => t.FontSize).Distinct());
        Assert.Single(captions.Select(t => t.Rect.GetPixelRect().Width).Distinct());
        // Wider than its round button, so a long word such as "Landmarks" need not shrink.
        var button = main.Object("FamousButtonIcon").GetComponent<RectTransform>()!.GetPixelRect();
        Assert.True(captions[0].Rect.GetPixelRect().Width > button.Width * 1.4f);
    }

    [Fact]
    public void The_budget_has_its_own_sign_and_its_bar_stretches_with_a_wide_window()
    {
        // A wide window is needed, as the bar has to grow past its base length for the check below
        // to mean anything.
        using var main = new MainScene(counter: 2, width: 2400, height: 1440);
        main.Play();
        main.Host.Frames(2);

        Assert.Equal(IconKind.Budget, main.Object("CostIcon").GetComponent<Image>()!.Icon);
        var track = main.Object("CostBar").GetComponentsInChildren<RectTransform>(true).Single(r => r.Name == "Track");
        var width = track.Size.X;
        Assert.True(width > BuildingControls.TRACK_LENGTH * 1.5f, $"the track is {width} wide");
        // The stars sit over their thresholds along the whole of it.
        var (from, to) = main.Game.DrawControl.StarRange;
        var stars = track.SceneObject.GetComponentsInChildren<RectTransform>(true);
        // StarRange holds fractions of the track, so a threshold of 0.6 on a track 1000 wide puts
        // its star at 600. The second star belongs to the upper end of the range and the first to
        // the lower.
        Assert.Equal(to * width, stars.Single(r => r.Name == "Star2").AnchoredPosition.X, 2);
        Assert.Equal(from * width, stars.Single(r => r.Name == "Star1").AnchoredPosition.X, 2);
    }
}
