using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Tests.Core;

public class ReserveAheadTests
{
    private sealed class Ticker : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    /// <summary>A spare part kept switched off: a ticking step, smoke and a mesh.</summary>
    private static SceneObject Spare(World world, string name, Vector3 at)
    {
        var template = world.CreateTemplate(name);
        template.AddComponent<Ticker>();
        template.AddComponent<ParticleEmitter>().MaxParticles = 24;
        template.AddComponent<MeshRenderer>();
        return world.InstantiateSwitchedOff(template, at, Quaternion.Identity);
    }

    [Fact]
    public void Parts_switched_on_after_the_world_made_room_for_them_make_nothing_new_and_draw_as_if_made_then()
    {
        using var t = new TestWorld(seed: 11);
        // One part goes through a whole life first, so every step has run once.
        Spare(t.World, "first", new Vector3(-20f, 1f, 0f)).SetActive(true);
        t.Frames(3);
        var parts = new List<SceneObject>();
        for (int i = 0; i < 40; i++) parts.Add(Spare(t.World, "part" + i, new Vector3(i * 2f, 1f, 0f)));
        Assert.All(parts, p => Assert.Equal(ComponentState.Constructed, p.GetComponent<Ticker>()!.State));

        t.World.ReserveAhead();
        Assert.All(parts, p => Assert.Equal(24, p.GetComponent<ParticleEmitter>()!.Capacity));
        t.Frames(1);
        float drawBefore = t.World.Random.Value;

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in parts) p.SetActive(true);
        t.Frames(2);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        Assert.All(parts, p => Assert.Equal(2, p.GetComponent<Ticker>()!.Frames));
        // Making room drew nothing: the emitters drew their seeds as they were switched on, after the draw above.
        using var fresh = new TestWorld(seed: 11);
        Spare(fresh.World, "first", new Vector3(-20f, 1f, 0f)).SetActive(true);
        fresh.Frames(4);
        Assert.Equal(drawBefore, fresh.World.Random.Value);
    }
}
