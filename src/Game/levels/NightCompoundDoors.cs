using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Levels;

/// <summary>
/// Sliding doors in the doorways of the night compound's buildings, read from the map layout: each door hangs just
/// inside its front wall, slides along it with "Action" (E) and starts open, so the rooms can be walked into and the
/// soldiers' way-finding meets open doorways (<see cref="door1.IsOpen"/> tells it a door's state).
/// </summary>
public static class NightCompoundDoors
{
    /// <summary>Thickness of a building's walls (the shells are made with it).</summary>
    public const float WallThickness = 0.25f;

    /// <summary>Hangs a door in every building's doorway; the buildings must already be under "Buildings".</summary>
    public static void Build(World world)
    {
        var root = world.FindByName("Buildings");
        if (root == null)
        {
            world.Log.Warning("NightCompoundDoors: no Buildings in the scene; no doors hung");
            return;
        }
        foreach (var p in NightCompoundLayout.Buildings)
        {
            var building = root.Transform.Find(p.Name);
            if (building == null) continue;
            var (width, height) = DoorwayOf(p);
            var doorway = new Vector3(0f, 0f, -p.Depth / 2f);
            AddDoor(world, building, doorway, width, height, WallThickness, startsOpen: true);
        }
    }

    /// <summary>The doorway a building's door fills (the shell clamps its doorway the same way).</summary>
    private static (float Width, float Height) DoorwayOf(in BuildingPiece p) =>
        (MathF.Min(p.DoorWidth, p.Width - 2f * WallThickness - 0.4f), MathF.Min(p.DoorHeight, p.Height - 0.3f));

    /// <summary>The compound's door meshes, near and far, to make ahead of the build.</summary>
    public static IEnumerable<Func<Mesh>> Meshes =>
        NightCompoundLayout.Buildings.SelectMany(p =>
        {
            var (width, height) = DoorwayOf(p);
            return new Func<Mesh>[] { () => DoorMesh(width + 0.1f, height, far: false), () => DoorMesh(width + 0.1f, height, far: true) };
        });

    /// <summary>
    /// A sliding door in the doorway at <paramref name="doorway"/> (the middle of the opening on the floor, on the
    /// outer face of a wall facing -Z of <paramref name="parent"/>): the panel inside the wall, its volume on both
    /// sides of the opening, its sounds.
    /// </summary>
    public static door1 AddDoor(World world, Transform parent, Vector3 doorway, float width, float height, float wall, bool startsOpen)
    {
        var o = world.CreateObject("Door", parent);
        o.Transform.LocalPosition = doorway;
        o.Layer = Layers.IgnoreRaycast;
        var reach = o.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Center = new Vector3(0f, 1f, wall / 2f);
        reach.Size = new Vector3(width + 1.2f, 2f, 3f);
        o.AddComponent<RigidBody>().IsKinematic = true;

        var panel = world.CreateObject("DoorPanel", o.Transform);
        panel.Tag = "metal";
        panel.Transform.LocalPosition = new Vector3(0f, height / 2f, wall + 0.05f);
        var r = panel.AddComponent<MeshRenderer>();
        r.Mesh = DoorMesh(width + 0.1f, height, far: false);
        r.Details = NightCompoundMeshes.FarFrom(r.Mesh, DoorMesh(width + 0.1f, height, far: true));
        r.Material = new Material(new Color(0.55f, 0.6f, 0.55f), Textures.Metal) { Emission = new Color(0.03f, 0.035f, 0.03f) };
        panel.AddComponent<BoxCollider>().Size = new Vector3(width + 0.1f, height, 0.06f);

        var rumble = o.AddComponent<AudioSource>();
        rumble.Spatial = true;
        rumble.Volume = 0.7f;
        var latch = o.AddComponent<AudioSource>();
        latch.Spatial = true;
        var d = o.AddComponent<door1>();
        d.door = panel.Transform;
        d.myAudioSource = rumble;
        d.myAudioSource2 = latch;
        d.moveSound = FamilyToolSounds.DoorRumble;
        d.actionsound = FamilyToolSounds.DoorLatch;
        d.moveposition = new Vector3(width + 0.05f, 0f, 0f);
        d.startsOpen = startsOpen;
        return d;
    }

    private static readonly Dictionary<(int, int, bool), Mesh> _meshes = new();

    /// <summary>
    /// A steel door: the leaf, a frame round it, three cross braces and a pull handle on each face. Afar the frame and
    /// braces are only their faces (their centimetre and a half of edge is under a pixel) and the handles go.
    /// </summary>
    private static Mesh DoorMesh(float width, float height, bool far)
    {
        var key = ((int)MathF.Round(width * 100f), (int)MathF.Round(height * 100f), far);
        lock (_meshes)
        {
            if (_meshes.TryGetValue(key, out var m)) return m;
            var b = new MeshBuilder { UnitsPerTile = 1f };
            b.AddBox(Vector3.Zero, new Vector3(width, height, 0.05f));
            const float bar = 0.07f;
            for (int side = -1; side <= 1; side += 2)
            {
                float z = side * 0.03f;
                void Bar(Vector3 center, Vector3 size)
                {
                    if (!far)
                    {
                        b.AddBox(center, size);
                        return;
                    }
                    var h = size * 0.5f;
                    var f = center + new Vector3(0f, 0f, side * h.Z);
                    Vector3 p0 = f + new Vector3(-h.X, -h.Y, 0f), p1 = f + new Vector3(h.X, -h.Y, 0f), p2 = f + new Vector3(h.X, h.Y, 0f), p3 = f + new Vector3(-h.X, h.Y, 0f);
                    if (side > 0) b.AddQuad(p0, p1, p2, p3);
                    else b.AddQuad(p3, p2, p1, p0);
                }
                Bar(new Vector3(-width / 2f + bar / 2f, 0f, z), new Vector3(bar, height, 0.015f));
                Bar(new Vector3(width / 2f - bar / 2f, 0f, z), new Vector3(bar, height, 0.015f));
                for (int i = 0; i < 3; i++)
                    Bar(new Vector3(0f, -height / 2f + bar / 2f + i * (height - bar) / 2f, z), new Vector3(width, bar, 0.015f));
                if (!far) b.AddBox(new Vector3(width / 2f - 0.18f, -0.1f, side * 0.055f), new Vector3(0.04f, 0.3f, 0.03f));
            }
            m = b.Build((far ? "SlidingDoor far " : "SlidingDoor") + key.Item1 + "x" + key.Item2);
            _meshes[key] = m;
            return m;
        }
    }
}
