using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Enemies;

/// <summary>A pool of glowing two-point lines under one object, made hidden when a scene starts (tracers, aim lasers).</summary>
internal static class HiddenLines
{
    public static LineRenderer[] Make(Component owner, string name, int count, float startWidth, float endWidth, Color start, Color end)
    {
        var lines = new LineRenderer[Math.Max(count, 1)];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = owner.World.CreateObject(name + i, owner.Transform).AddComponent<LineRenderer>();
            line.PositionCount = 2;
            line.StartWidth = startWidth;
            line.EndWidth = endWidth;
            line.StartColor = start;
            line.EndColor = end;
            line.Additive = true;
            line.Visible = false;
            lines[i] = line;
        }
        return lines;
    }
}
