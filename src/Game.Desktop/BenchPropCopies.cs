using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Platform;

namespace DuskRaid.Desktop;

/// <summary>
/// For frame-time measurements only: DUSKRAID_BENCH_PROP_COPIES=N adds N - 1 copies of the loaded scene's "Props"
/// group, each shifted a little, so a map can be timed with more to draw. Unset (the normal case) it does nothing.
/// </summary>
internal static class BenchPropCopies
{
    public const string Variable = "DUSKRAID_BENCH_PROP_COPIES";
    private const string GroupName = "Props";

    public static void Apply(World world, Log log)
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(Variable), out int copies) || copies < 2) return;
        var props = world.FindByName(GroupName);
        if (props == null)
        {
            log.Warning($"{Variable}: this scene has no \"{GroupName}\" group to copy");
            return;
        }
        copies = Math.Min(copies, 8);
        for (int i = 1; i < copies; i++)
            world.Instantiate(props, props.Transform.Position + new Vector3(1.7f * i, 0f, 1.3f * i), props.Transform.Rotation);
        log.Info($"{Variable}: the props are drawn {copies} times");
    }
}
