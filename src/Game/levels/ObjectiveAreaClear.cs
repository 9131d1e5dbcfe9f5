using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Game.Levels;

/// <summary>Clear an area: the objective is reached once every soldier the scene placed in the area is down.</summary>
public sealed class ObjectiveAreaClear : ObjectiveReport
{
    /// <summary>The area's soldiers.</summary>
    public SoldierBrain[] soldiers = [];

    /// <summary>Soldiers of the area still standing.</summary>
    public int Standing
    {
        get
        {
            int n = 0;
            foreach (var s in soldiers)
                if (s != null && !s.IsDead && !s.SceneObject.IsDestroyed) n++;
            return n;
        }
    }

    protected override void OnFrame()
    {
        if (IsCurrent && Standing == 0) Report();
    }
}
