/*
 * Checks small scene components by hanging them on scene objects in a simulated host and reading
 * back what they caused. The tests drive a component by direct calls, by switching its object on
 * and off, or by letting simulated time pass, and then compare the vibrator's calls, a list filled
 * by callbacks, or the object's state. xUnit builds a new instance of the class for each test, so
 * a test has its own host, which Dispose closes.
 */
using Trusswork.Engine;
using Trusswork.Engine.Animation;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Services;

public sealed class SceneComponentsTests : IDisposable
{
    private readonly GameHost game = new();

    public SceneComponentsTests() => game.Game.A.Init();

    public void Dispose() => game.Dispose();

    [Fact]
    public void An_animation_vibrates_light_medium_and_heavy()
    {
        var anim = new SceneObject("hand", game.Host.Scene).AddComponent<AnimVibration>();
        anim.VibrateLight();
        anim.VibrateMedium();
        anim.VibrateHeavy();
        Assert.Equal(["one-shot 10 ms @255", "one-shot 15 ms @255", "one-shot 20 ms @255"], game.Host.Vibrator.Calls);
    }

    [Fact]
    public void Animation_and_enable_events_fire_when_set_and_are_harmless_when_not()
    {
        var calls = new List<string>();
        var obj = new SceneObject("panel", game.Host.Scene);
        var anim = obj.AddComponent<AnimEvent>();
        // With no callback set, this call only has to return quietly. The later DoEvent adds
        // nothing either: the single "event2" in the expected list comes from DoEvent2.
        anim.DoEvent();
        anim.event2 = () => calls.Add("event2");
        anim.DoEvent();
        anim.DoEvent2();
        var reward = obj.AddComponent<XRewardAnimEvent>();
        reward.XValueChanged(2);
        reward.changedEvent = x => calls.Add($"x{x}");
        reward.XValueChanged(3);

        var shown = new SceneObject("shown", game.Host.Scene);
        // Hidden before the component is added, so both callbacks are in place when the object is
        // first shown.
        shown.SetActive(false);
        var enable = shown.AddComponent<EnableEvent>();
        enable.enableEvent = () => calls.Add("enabled");
        enable.disableEvent = () => calls.Add("disabled");
        shown.SetActive(true);
        shown.SetActive(false);

        Assert.Equal(["event2", "x3", "enabled", "disabled"], calls);
    }

    [Fact]
    public void A_disabler_hides_its_object_after_its_time_counted_from_each_showing()
    {
        var obj = new SceneObject("notice", game.Host.Scene);
        var disabler = obj.AddComponent<Disabler>();
        Assert.Equal(1f, disabler.disableTime);
        game.Host.Seconds(0.6);
        obj.SetActive(false);
        obj.SetActive(true);
        // 1.2 seconds have passed in total but only 0.6 since the second showing, so the object is
        // still there; 0.5 more makes 1.1, past the 1 second limit.
        game.Host.Seconds(0.6);
        Assert.True(obj.ActiveSelf);
        game.Host.Seconds(0.5);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void A_figure_never_repeats_its_last_move_and_uses_all_three()
    {
        var obj = new SceneObject("human", game.Host.Scene);
        var animator = obj.AddComponent<Animator>();
        // A loop of 0.25 seconds ends about 60 times in the 15 seconds below, which leaves room
        // above the 50 samples demanded.
        animator.AddState("idle", 0.25f, loop: true);
        var human = obj.AddComponent<HumanAnim>();
        human.random = new Random(9);
        var seen = new List<int>();
        animator.StateEnded += _ => seen.Add(animator.GetInteger(HumanAnim.PARAMETER));
        game.Host.Frame();
        Assert.InRange(human.last, 0, 2);
        var first = human.last;

        game.Host.Seconds(15);
        // The move picked before the long run goes in front, so that the pairs of neighbours below
        // also cover the step from it to the next one.
        seen.Insert(0, first);
        Assert.True(seen.Count > 50);
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal([0, 1, 2], seen.Distinct().Order());
    }
}
