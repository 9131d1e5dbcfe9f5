using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Levels;

/// <summary>A named place to look at the compound from: where the player's feet are, his yaw and the view's pitch (degrees, up positive).</summary>
public readonly record struct Viewpoint(string Name, Vector3 Feet, float Yaw, float Pitch);

/// <summary>
/// Fixed places of the night compound to look at it from, the same on every build, so pictures of the map taken
/// before and after a change can be laid side by side.
/// </summary>
public static class NightCompoundViews
{
    public static readonly Viewpoint[] All =
    {
        new("gate", new Vector3(0f, 0f, -36.5f), 0f, 2f),                           // inside the gate, up the road
        new("yard", new Vector3(-10f, 0f, -14f), 32f, 0f),                          // across the yard to the fire
        new("fire", new Vector3(5.6f, 0f, -1.4f), -34f, -8f),                       // at the yard's fire barrel
        new("lamps", new Vector3(-1.5f, 0f, 5.5f), 18f, 4f),                        // the lamp-lit square and the headquarters
        new("tower", new Vector3(-33.8f, Models.WatchtowerPlatformHeight, 33.8f), 135f, -12f), // on the north-west watchtower
        new("barracks", new Vector3(-13f, 0f, -23f), -70f, 0f),                     // the barracks' door
        new("sky", new Vector3(2f, 0f, -8f), -34f, 48f),                            // up toward the moon
        new("hands", new Vector3(-28f, 0f, 4f), -95f, -30f),                        // a dark corner of the west yard, looking down
        new("bunks", new Vector3(-26f, NightCompoundLayout.BuildingFloor, -19f), 67f, 0f), // inside the barracks, toward the door
        new("garage", new Vector3(25f, NightCompoundLayout.BuildingFloor, -24.5f), 0f, 0f), // inside the garage, toward its door
        new("truck", new Vector3(15.3f, 0f, -17f), -90f, 0f),                       // behind the truck by the garage, off the yard
        new("corner", new Vector3(-38.6f, 0f, 38.6f), 135f, 0f),                    // the north-west corner of the ring wall, behind the tower
    };

    /// <summary>The viewpoints' names, as messages list them: "gate, yard, ...".</summary>
    public static string Names => string.Join(", ", All.Select(v => v.Name));

    /// <summary>The viewpoint of that name (any case), or null.</summary>
    public static Viewpoint? Find(string name)
    {
        foreach (var v in All)
            if (string.Equals(v.Name, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>
    /// Puts the player at a viewpoint of the compound (see <see cref="Viewpoints.Put"/>). False when there is no such
    /// viewpoint or no player.
    /// </summary>
    public static bool Place(World world, string name) => Find(name) is { } v && Viewpoints.Put(world, v);
}

/// <summary>The viewpoints of the level maps, and how the player is put at one.</summary>
public static class Viewpoints
{
    /// <summary>The viewpoints of the map of <paramref name="scene"/>: the western town's there, the compound's elsewhere.</summary>
    public static Viewpoint[] Of(string scene) => scene == State.Names.Scene.Western ? WesternTownViews.All : NightCompoundViews.All;

    /// <summary>The viewpoint of that name (any case) on the map of <paramref name="scene"/>, or null.</summary>
    public static Viewpoint? Find(string scene, string name)
    {
        foreach (var v in Of(scene))
            if (string.Equals(v.Name, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>The names of the map's viewpoints, as messages list them: "gate, yard, ...".</summary>
    public static string NamesOf(string scene) => string.Join(", ", Of(scene).Select(v => v.Name));

    /// <summary>
    /// Puts the player at a viewpoint: his feet there, the body turned by its yaw (as its new rest facing), the view
    /// pitched. Works on a freshly built scene and on a running one. False when there is no player.
    /// </summary>
    public static bool Put(World world, Viewpoint v)
    {
        if (world.FindByName(PlayerRig.PlayerObjectName) is not { } body) return false;
        body.Transform.Position = v.Feet;
        var facing = MathX.AngleAxis(v.Yaw, Vector3.UnitY);
        body.Transform.Rotation = facing;
        if (body.GetComponent<playerrotate>() is { } turn)
        {
            turn.originalRotation = turn.tRotation = body.Transform.LocalRotation;
            turn.rotationX = 0f;
        }
        if (body.GetComponentInChildren<camerarotate>(includeInactive: true) is { } pitch) pitch.rotationY = v.Pitch;
        return true;
    }
}
