using DuskRaid.Engine;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Tests.Levels;

/// <summary>Reads a level's panels the way the player sees them.</summary>
internal static class PanelReading
{
    /// <summary>The text of the label at a child path under <paramref name="root"/>.</summary>
    public static string LabelAt(SceneObject? root, params int[] path)
    {
        var t = root!.Transform;
        foreach (int i in path) t = t.GetChild(i);
        return t.SceneObject.GetComponent<Label>()!.Text;
    }

    public static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;
}
