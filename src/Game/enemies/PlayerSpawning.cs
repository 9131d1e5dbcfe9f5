using System.Numerics;
using DuskRaid.Engine;

namespace DuskRaid.Game.Enemies;

/// <summary>Places one copy of <see cref="myplayer"/> at one of five points, drawn at random, when the scene starts.</summary>
public sealed class PlayerSpawning : Component
{
    public SceneObject? myplayer;
    public SceneObject? spawnposition1, spawnposition2, spawnposition3, spawnposition4, spawnposition5;

    protected override void OnStart() => another();

    /// <summary>A copy of the template at the local position of the drawn point (used as a world position), under this object.</summary>
    public void another()
    {
        var point = Random.Range(1, 6) switch
        {
            1 => spawnposition1,
            2 => spawnposition2,
            3 => spawnposition3,
            4 => spawnposition4,
            _ => spawnposition5,
        };
        if (myplayer == null || point == null)
        {
            Log.Error("PlayerSpawning on " + Name + ": " + (myplayer == null ? "myplayer" : "the drawn spawn point") + " is not set; nothing is placed");
            return;
        }
        var copy = World.Instantiate(myplayer, point.Transform.LocalPosition, Quaternion.Identity);
        copy.Transform.SetParent(Transform, true);
        copy.SetActive(true);
    }
}
