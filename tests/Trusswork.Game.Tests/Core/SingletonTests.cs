/*
 * Pins down how a game's Get resolves the one instance of a Singleton component: an active one in
 * the scene is used as it is, otherwise an object named after the type is created and kept across
 * scene loads. The tests place, hide or destroy scene objects first, then call Get and compare
 * references. xUnit constructs the class anew for each test, so no instance found in one test
 * reaches the next.
 */
using Trusswork.Engine;
using Trusswork.Game.Core;

namespace Trusswork.Game.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    public sealed class Probe : Singleton<Probe>
    {
        public Probe? SeenInAwake;

        /// <summary>
        /// Runs while Get is still creating the instance, so this nested Get has to return the
        /// probe being woken instead of creating another.
        /// </summary>
        protected override void Awake() => SeenInAwake = Game.Get<Probe>();
    }

    public sealed class Other : Singleton<Other>;

    [Fact]
    public void An_active_scene_object_carrying_the_type_is_found_and_not_kept_across_loads()
    {
        var placed = new SceneObject("Controllers", game.Host.Scene).AddComponent<Probe>();

        var found = game.Game.Get<Probe>();

        Assert.Same(placed, found);
        Assert.Same(found, game.Game.Get<Probe>());
        Assert.False(found.SceneObject.DontDestroyOnLoad);
    }

    [Fact]
    public void Without_one_in_the_scene_an_object_named_after_the_type_is_created_and_kept_across_loads()
    {
        var created = game.Game.Get<Probe>();

        Assert.Equal("Probe", created.SceneObject.Name);
        Assert.True(created.SceneObject.DontDestroyOnLoad);
        Assert.Same(created, game.Game.Get<Probe>());
        Assert.Single(game.Host.Runtime.Scenes.ActiveScene.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void An_inactive_object_is_not_found()
    {
        var hidden = new SceneObject("Hidden", game.Host.Scene);
        hidden.SetActive(false);
        hidden.AddComponent<Other>();

        // Get has to pass over the hidden component and create its own object, which the
        // kept-across-loads flag on the next line confirms.
        Assert.NotSame(hidden, game.Game.Get<Other>().SceneObject);
        Assert.True(game.Game.Get<Other>().SceneObject.DontDestroyOnLoad);
    }

    [Fact]
    public void A_destroyed_instance_is_looked_up_again()
    {
        var first = game.Game.Get<Probe>();
        SceneObject.Destroy(first.SceneObject);
        // Placed before the next Get, so that call has a live probe to find; a remembered
        // reference to the destroyed one would fail the comparison.
        var placed = new SceneObject("Replacement", game.Host.Scene).AddComponent<Probe>();

        Assert.Same(placed, game.Game.Get<Probe>());
    }

    [Fact]
    public void A_created_instance_asking_for_itself_while_waking_gets_itself()
    {
        var created = game.Game.Get<Probe>();

        // Inactive objects are counted too, so a duplicate left by the nested call cannot go
        // unnoticed.
        Assert.Single(game.Host.Scene.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.Same(created, created.SeenInAwake);
    }

    [Fact]
    public void Each_type_keeps_its_own_instance()
    {
        var probe = game.Game.Get<Probe>();
        var other = game.Game.Get<Other>();

        Assert.NotSame(probe.SceneObject, other.SceneObject);
        Assert.Equal("Other", other.SceneObject.Name);
    }

    [Fact]
    public void An_instance_kept_across_a_load_stays_the_instance_in_the_new_scene()
    {
        // Both scenes compose nothing, so a probe present after the second load can only be the
        // one carried over or a new one.
        game.Host.Runtime.Scenes.Register(0, "A", _ => { });
        game.Host.Runtime.Scenes.Register(1, "B", _ => { });
        game.Host.Runtime.Scenes.LoadScene(0);
        var created = game.Game.Get<Probe>();

        game.Host.Runtime.Scenes.LoadScene(1);

        Assert.Same(created, game.Game.Get<Probe>());
    }

    [Fact]
    public void Two_games_in_one_process_each_find_their_own_controller_and_never_the_other_s()
    {
        using var second = new GameHost();
        var mine = game.Game.Get<Probe>();
        var theirs = second.Game.Get<Probe>();

        Assert.NotSame(mine, theirs);
        Assert.Same(game.Host.Scene, mine.SceneObject.Scene);
        Assert.Same(second.Host.Scene, theirs.SceneObject.Scene);
        Assert.Same(mine, game.Game.Get<Probe>());
        Assert.False(second.Game.Exists<Other>());
        Assert.Same(second.Game, theirs.Game);
    }
}
