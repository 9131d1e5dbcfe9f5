/*
 * Checks how a LineRenderer grows, shrinks and converts its points, and that it registers with the
 * render system.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.Tests.Core;

namespace DuskRaid.Engine.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void Points_can_be_set_past_the_end_and_read_back_in_world_space()
    {
        var t = new TestWorld();
        var o = t.World.CreateObject("tracer");
        o.Transform.Position = new Vector3(1f, 0f, 0f);
        var line = o.AddComponent<LineRenderer>();
        // Setting index 1 on an empty line also creates point 0, filled with zero.
        line.SetPosition(1, new Vector3(0f, 0f, 5f));
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(new Vector3(0f, 0f, 5f), line.GetWorldPosition(1));

        // Points now count as local, so the object's x of 1 is added.
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(1f, 0f, 5f), line.GetWorldPosition(1));

        // A negative index is logged, not thrown.
        line.SetPosition(-1, Vector3.One);
        Assert.Contains(t.Capture.Entries, e => e.Text.Contains("point index -1"));
        line.PositionCount = 1;
        Assert.Equal(1, line.PositionCount);
        Assert.Contains(line, t.World.GetSystem<RenderSystem>().LineRenderers);
    }
}
