/*
 * Checks the rules of PersistentSingleton through a small service that counts its hooks. Instance
 * may return the stored service, take one from the running world or make a new one, and the tests
 * set up each case by loading scenes with or without a placed copy. The stored instance is shared
 * by the whole process, so it is reset before and after each test. Duplicates leave in two stages,
 * inactive at once and destroyed after a step, which is why many checks follow World.Step.
 */
using DuskRaid.Engine;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Tests.State;

public sealed class KeptService : PersistentSingleton<KeptService>
{
    /// <summary>
    /// Counted per instance, so a duplicate that removes itself can be shown to have run neither
    /// hook.
    /// </summary>
    public int InstanceCreatedCalls;
    public int Starts;

    protected override void OnInstanceCreated() => InstanceCreatedCalls++;

    protected override void OnStart() => Starts++;
}

[Collection(GameStateCollection.Name)]
public sealed class PersistentSingletonTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly StateFixture _f = new();

    /// <summary>
    /// Clears an instance left by an earlier test. The fixture is already made by then, because
    /// field initializers run before the constructor body.
    /// </summary>
    public PersistentSingletonTests() => KeptService.ResetForTests();

    public void Dispose()
    {
        KeptService.ResetForTests();
        _f.Dispose();
    }

    private static void PlaceService(World w) => w.CreateObject("AdsController").AddComponent<KeptService>();

    /// <summary>
    /// Gathers the services of the whole world into one list. Objects already destroyed are
    /// skipped, so a removed duplicate is not counted.
    /// </summary>
    private List<KeptService> LiveServices()
    {
        var all = new List<KeptService>();
        foreach (SceneObject o in _f.World.Objects)
            if (!o.IsDestroyed)
                o.GetComponents(all);
        return all;
    }

    [Fact]
    public void Instance_with_none_makes_one_on_its_own_object_that_outlives_scene_loads()
    {
        _f.Load("MainMenu");

        KeptService first = KeptService.Instance;

        Assert.Same(first, KeptService.Instance);
        Assert.True(first.SceneObject.SurvivesLoads);
        _f.Load("Western");
        _f.World.Step(Frame);
        Assert.True(first.IsAlive);
        Assert.Same(first, KeptService.Instance);
        Assert.Equal([first], LiveServices());
        Assert.Equal(1, first.InstanceCreatedCalls);
    }

    [Fact]
    public void The_copy_in_a_scene_entered_again_removes_itself_and_the_first_stays()
    {
        _f.Load("MainMenu", PlaceService);
        KeptService first = KeptService.Instance;
        Assert.Equal("AdsController", first.Name);
        _f.World.Step(Frame);

        _f.Load("Western");
        _f.Load("MainMenu", PlaceService);
        // Relies on the world listing objects in creation order: the copy was placed last, so it
        // is the last entry.
        KeptService copy = _f.World.Objects[^1].GetComponent<KeptService>()!;
        Assert.NotSame(first, copy);
        // The copy is inactive before the step and destroyed only after it, so it cannot act in
        // between.
        Assert.False(copy.SceneObject.ActiveInHierarchy);
        _f.World.Step(Frame);

        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.True(first.IsAlive);
        Assert.Same(first, KeptService.Instance);
        Assert.Equal([first], LiveServices());
        Assert.Equal((1, 1), (first.InstanceCreatedCalls, first.Starts));
        Assert.Equal((0, 0), (copy.InstanceCreatedCalls, copy.Starts));
    }

    [Fact]
    public void A_destroyed_instance_counts_as_none()
    {
        _f.Load("MainMenu");
        KeptService first = KeptService.Instance;
        _f.World.Destroy(first.SceneObject);

        // Already on its way out within the frame.
        KeptService second = KeptService.Instance;
        _f.World.Step(Frame);

        Assert.NotSame(first, second);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.True(second.IsAlive);
        Assert.True(second.SceneObject.SurvivesLoads);
        Assert.Same(second, KeptService.Instance);
    }

    [Fact]
    public void Instance_asked_for_during_a_scene_build_is_kept_once_its_creation_step_runs()
    {
        KeptService? asked = null;
        _f.Load("NightP5", w =>
        {
            // Asked for before the scene places its own copy, so this instance is the first and
            // must win. The count of 1 below shows that its creation hook was not run twice.
            asked = KeptService.Instance;
            PlaceService(w); // the scene's own copy, created in the same build
        });

        Assert.NotNull(asked);
        Assert.True(asked.SceneObject.SurvivesLoads);
        Assert.Equal(1, asked.InstanceCreatedCalls);
        _f.World.Step(Frame);
        _f.Load("Western");
        Assert.Same(asked, KeptService.Instance);
        Assert.Equal([asked], LiveServices());
    }

    [Fact]
    public void Instance_takes_the_one_a_scene_already_holds_when_none_is_stored()
    {
        _f.Load("MainMenu", PlaceService);
        KeptService inScene = LiveServices().Single();
        // Only the stored reference is dropped. The service stays in the scene, so Instance has to
        // search the world and must not make a second one.
        KeptService.ResetForTests();

        Assert.Same(inScene, KeptService.Instance);
        Assert.Single(LiveServices());
    }

    [Fact]
    public void An_instance_of_an_earlier_world_counts_as_none_in_a_new_one()
    {
        _f.Load("MainMenu");
        KeptService old = KeptService.Instance;

        var next = new World(new WorldOptions { Log = _f.Log });
        next.Director.Add("MainMenu", PlaceService);
        KeptService fresh;
        // Instance looks in the running game's world, so it is read while the new world is
        // attached.
        using (RunningGame.Attach(next))
        {
            next.Director.LoadImmediately("MainMenu");
            fresh = KeptService.Instance;
        }

        Assert.NotSame(old, fresh);
        Assert.Same(next, fresh.World);
        // The name shows that the copy placed by the scene was taken, and its being active shows
        // that it was not treated as a duplicate of the old world's instance.
        Assert.Equal("AdsController", fresh.Name);
        Assert.True(fresh.SceneObject.ActiveInHierarchy);
    }
}
