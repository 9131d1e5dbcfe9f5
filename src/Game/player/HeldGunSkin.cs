using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Player;

/// <summary>
/// A held gun and the hands on it drawn as one skinned mesh: each part of the model that takes the gun's skin stays
/// an object of its own, as the bone of its vertices, so every motion that moves a slide, a bolt, a magazine or the
/// whole model still moves it, and a part switched off (a magazine out of the gun, a round fired) still vanishes. Each
/// part keeps its tint and faint glow as its bone's look; the hands ride the model untextured. The "Scope" parts,
/// the lenses and the lit dots keep renderers of their own, so they keep their own finish under any skin.
/// </summary>
public static class HeldGunSkin
{
    /// <summary>True draws the held guns part by part, a draw a look, instead of one skinned draw (the command line's
    /// choice, to compare the two).</summary>
    public static bool PartByPart;

    /// <summary>One part joined into the skin: the object its vertices follow, its mesh in that object's frame, its look.</summary>
    public readonly record struct Part(Transform Bone, Mesh Mesh, BoneLook Look);

    /// <summary>A list to gather a new gun's joined parts in (see <see cref="WeaponRig.BuildModel"/>), or null when
    /// guns are drawn part by part.</summary>
    public static List<Part>? Gatherer() => PartByPart ? null : new List<Part>();

    /// <summary>True for a drawn part that can join the skin: painted by the skin, opaque and lit.</summary>
    public static bool Joins(GunPart part) => !part.Scope && part.Tint.A >= 1f && part.Finish != GunFinish.Lamp;

    /// <summary>The object under the gun's "model" that the hands in its skin follow.</summary>
    public const string HandsPart = "gripHands";

    /// <summary>The most parts a gun joins, one bone being kept for the hands.</summary>
    public const int MaxParts = MeshSkin.MaxBones - 1;

    /// <summary>
    /// The skinned mesh of <paramref name="model"/> held with <paramref name="hands"/> (null: none): the meshes of its drawn
    /// parts that join (<see cref="Joins"/>, at most <see cref="MaxParts"/>) a bone each in their order, then the hands';
    /// null when no part joins. Made once per model and hands, so a level's guns are content made ahead of it.
    /// </summary>
    public static Mesh? MeshOf(GunModel model, Mesh? hands)
    {
        lock (_meshes)
        {
            if (_meshes.TryGetValue((model, hands), out var made)) return made;
            var meshes = WeaponRig.DrawnParts(model).Where(Joins).Take(MaxParts).Select(p => p.Mesh).ToList();
            if (meshes.Count > 0 && hands != null) meshes.Add(hands);
            made = meshes.Count == 0 ? null : SkinnedMeshes.Combine(model.Name + ".held", meshes.ToArray());
            return _meshes[(model, hands)] = made;
        }
    }

    private static readonly Dictionary<(GunModel, Mesh?), Mesh?> _meshes = new();

    /// <summary>A content step per gun in the hands, catalog and range alike: its hands and its skinned mesh, as a level's
    /// build will ask for them (at the weapon camera's usual field of view).</summary>
    public static IEnumerable<Func<object>> ContentSteps()
    {
        float fov = new PlayerRigOptions().WeaponFieldOfView;
        for (int i = 0; i < GunModels.All.Count; i++)
        {
            int index = i;
            yield return () => Held(GunModels.Get(index), index == 1 ? null : WeaponRig.BothHands(index, fov));
        }
        foreach (string name in Weapons.FirearmFamilies.Models.Values)
            yield return () => Held(FamilyGunModels.Get(name), WeaponRig.WholeHands(FamilyGunModels.Get(name)));
    }

    private static Mesh[] Held(GunModel model, Mesh? hands) =>
        new[] { hands, MeshOf(model, hands) }.OfType<Mesh>().ToArray();

    /// <summary>
    /// The one renderer of <paramref name="gun"/>'s joined <paramref name="parts"/> (and <paramref name="hands"/>, a
    /// mesh in the frame of the gun's "model", when given), under the model, in the skin's texture; null when nothing
    /// was joined.
    /// </summary>
    public static MeshRenderer? Add(World world, SceneObject gun, GunModel model, List<Part>? parts, Mesh? hands)
    {
        if (parts == null || parts.Count == 0) return null;
        var modelObject = gun.Transform.Find("model")!;
        int n = parts.Count + (hands != null ? 1 : 0);
        var bones = new Transform[n];
        var looks = new BoneLook[n];
        for (int i = 0; i < parts.Count; i++)
        {
            bones[i] = parts[i].Bone;
            looks[i] = parts[i].Look;
        }
        if (hands != null)
        {
            // the hands' own bone rides the model where it stands
            var held = world.CreateObject(HandsPart, modelObject);
            held.Layer = PlayerRig.WeaponLayer;
            bones[^1] = held.Transform;
            looks[^1] = new BoneLook(Color.White, Color.Black, Textured: false);
        }
        var mesh = MeshOf(model, hands)!;
        if (mesh.BoneCount != n) throw new InvalidOperationException($"{gun.Name} joined {parts.Count} parts, its skin holds {mesh.BoneCount} bones");
        var o = world.CreateObject("skin", modelObject);
        o.Layer = PlayerRig.WeaponLayer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Color.White, Textures.GunSkin(0));
        r.Skin = new MeshSkin(bones, looks);
        return r;
    }
}
