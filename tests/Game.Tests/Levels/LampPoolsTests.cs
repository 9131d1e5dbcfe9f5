using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Levels;
using DuskRaid.Game.Tests.Scenes;
using static DuskRaid.Game.Levels.NightCompoundLayout;

namespace DuskRaid.Game.Tests.Levels;

public class LampPoolsTests
{
    [Fact]
    public void The_lamps_throw_pools_8_to_14_m_across_equally_bright_under_the_lamp_with_darkness_between_them()
    {
        using var f = new NightSceneFixture(peaceful: true);
        var lamps = Enumerable.Range(0, Lamps.Length).Select(i => f.World.FindByName("Lamp" + (i + 1))!.GetComponent<Light>()!).ToList();
        // Their full strengths: the far ones are faded out round the player.
        var fade = f.World.FindComponent<NearLightFade>()!;
        var full = lamps.Select(l => fade.FullIntensities[Array.IndexOf(fade.Lights, l)]).ToList();
        var under = new List<float>();
        var radius = new List<float>();
        for (int k = 0; k < lamps.Count; k++)
        {
            var l = lamps[k];
            float h = l.Transform.Position.Y;
            float centre = full[k] * LampPools.GroundLight(l.Range, h, 0f);
            // The pool's edge: the first point out from under the lamp with a fifth of its light.
            float r = 0f;
            while (r < 20f && full[k] * LampPools.GroundLight(l.Range, h, r) > LampPools.EdgeShare * centre) r += 0.05f;
            under.Add(centre);
            radius.Add(r);
            Assert.InRange(2f * r, 7.9f, 14.1f);
            Assert.InRange(l.Range, 0f, LampPools.ReferenceRange + 1e-3f);
        }
        // The pools differ in size, but not in brightness under the lamp.
        Assert.True(radius.Max() - radius.Min() >= 2f, $"pools of {radius.Min() * 2f:0.0} to {radius.Max() * 2f:0.0} m");
        Assert.InRange(under.Max() / under.Min(), 1f, 1.03f);
        // No two pools touch: there is dark ground between every pair.
        for (int i = 0; i < lamps.Count; i++)
            for (int j = i + 1; j < lamps.Count; j++)
            {
                var a = lamps[i].Transform.Position with { Y = 0f };
                var b = lamps[j].Transform.Position with { Y = 0f };
                Assert.True(Vector3.Distance(a, b) > radius[i] + radius[j], $"the pools of lamps {i + 1} and {j + 1} run together");
            }
    }
}
