/*
 * Checks where a singleton's instance comes from: an active object in the scene if one carries the
 * type, otherwise a new object that outlives scene loads. Probe notes what it sees while waking,
 * and Other is a second type used for the inactive object and for keeping instances apart. xUnit
 * builds the test class anew for each case, so a case starts with its own GameHost.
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
        /// <summary>
        /// Static, so the count runs on from case to case; a case that reads it has to zero it
        /// first.
        /// </summary>
        public static int Awakened;
        public Probe? SeenInAwake;

        protected override void Awake()
        {
            Awakened++;
            // Asks for the instance while it may still be under creation, which is where a second
            // object could arise.
            SeenInAwake = Instance;
        }
    }

    public sealed class Other : Singleton<Other>;

    [Fact]
    public void An_active_scene_object_carrying_the_type_is_found_and_not_kept_across_loads()
    {
        var placed = new SceneObject("Controllers").AddComponent<Probe>();

        var found = Probe.Instance;

        Assert.Same(placed, found);
        Assert.Same(found, Probe.Instance);
        Assert.False(found.SceneObject.DontDestroyOnLoad);
    }

    [Fact]
    public void Without_one_in_the_scene_an_object_named_after_the_type_is_created_and_kept_across_loads()
    {
        var created = Probe.Instance;

        Assert.Equal("Probe", created.SceneObject.Name);
        Assert.True(created.SceneObject.DontDestroyOnLoad);
        Assert.Same(created, Probe.Instance);
        // The count rules out a second Probe left behind by the repeated reads above.
        Assert.Single(game.Host.Runtime.Scenes.ActiveScene.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void An_inactive_object_is_not_found()
    {
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        // Added after the object is switched off, so the component has at no time been on an
        // active object.
        hidden.AddComponent<Other>();

        Assert.NotSame(hidden, Other.Instance.SceneObject);
        Assert.True(Other.Instance.SceneObject.DontDestroyOnLoad);
    }

    [Fact]
    public void A_destroyed_instance_is_looked_up_again()
    {
        var first = Probe.Instance;
        SceneObject.Destroy(first.SceneObject);
        // Made only after the first is destroyed, so the lookup has to drop the instance it held
        // to return this one.
        var placed = new SceneObject("Replacement").AddComponent<Probe>();

        Assert.Same(placed, Probe.Instance);
    }

    [Fact]
    public void A_created_instance_asking_for_itself_while_waking_gets_itself()
    {
        Probe.Awakened = 0;

        var created = Probe.Instance;

        Assert.Equal(1, Probe.Awakened);
        Assert.Same(created, created.SeenInAwake);
    }

    [Fact]
    public void Each_type_keeps_its_own_instance()
    {
        var probe = Probe.Instance;
        var other = Other.Instance;

        Assert.NotSame(probe.SceneObject, other.SceneObject);
        Assert.Equal("Other", other.SceneObject.Name);
    }

    [Fact]
    public void An_instance_kept_across_a_load_stays_the_instance_in_the_new_scene()
    {
        game.Host.Runtime.Scenes.Register(0, "A", _ => { });
        game.Host.Runtime.Scenes.Register(1, "B", _ => { });
        game.Host.Runtime.Scenes.LoadScene(0);
        // Created while scene A is active, so the load of B is the one it has to survive.
        var created = Probe.Instance;

        game.Host.Runtime.Scenes.LoadScene(1);

        Assert.Same(created, Probe.Instance);
    }
}
