using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// How the game sets up the tactical kit: the names and layers of this game, and the player's hit boxes through
/// which the soldiers' shots reach <c>playercontroller.Damage</c>.
/// </summary>
public static class EnemyKit
{
    /// <summary>
    /// Layer of the soldiers' body parts and their hit boxes: shots meet it; of the rest only the level (10 holds
    /// the guns' spent cases, which the shots pass).
    /// </summary>
    public const int HitBoxLayer = 13;

    /// <summary>Layer of the player's hit boxes: rays only, no collisions, no triggers.</summary>
    public const int PlayerHitBoxLayer = 12;

    /// <summary>Layer of the soldiers' capsule movers: the player's shots and the soldiers' sight pass it.</summary>
    public const int MoverLayer = 11;

    /// <summary>
    /// Layer of the level's poles, posts and open frames (flags, nets, lamp posts, the masts' lattices, the towers'
    /// legs): they stop bodies, sight and shots like the rest of the level, but the soldiers find no cover behind them.
    /// </summary>
    public const int SceneryLayer = 14;

    /// <summary>Factors of the player's hit boxes.</summary>
    public const float PlayerHeadFactor = 1.5f, PlayerBodyFactor = 1f;

    public static TacticalSettings Settings(Aabb? navBounds = null) => new()
    {
        ShotMessage = Names.Message.Damage,
        TargetTag = Names.Tag.Player,
        GeometryMask = Layers.Mask(Layers.Default, SceneryLayer),
        NoCoverMask = Layers.Mask(SceneryLayer),
        HitBoxLayer = HitBoxLayer,
        // the soldiers bleed: their parts are flesh to the shots, which leave blood on them
        HitBoxTag = Names.Tag.Flesh,
        TargetHitBoxLayer = PlayerHitBoxLayer,
        MoverLayer = MoverLayer,
        NavBounds = navBounds,
    };

    /// <summary>Gives the world's tactical kit this game's settings.</summary>
    public static void Configure(World world, Aabb? navBounds = null) => TacticalSystem.Of(world).Settings = Settings(navBounds);

    /// <summary>Head and body hit boxes on the player's body that pass the soldiers' hits to its <c>Damage</c>.</summary>
    public static void AddPlayerHitBoxes(SceneObject playerBody) =>
        PlayerHitBox.AddTo(playerBody, playerBody, Names.Message.Damage, PlayerHitBoxLayer, PlayerHeadFactor, PlayerBodyFactor);

    /// <summary>
    /// Dresses a soldier in the jointed body of <paramref name="look"/>, its parts on the hit box layer; the body's
    /// object is named "Soldier_Ragdoll", what it turns into when the soldier dies.
    /// </summary>
    public static void Dress(SceneObject soldier, SoldierLook look)
    {
        var body = SoldierModels.Dress(soldier, look);
        body.PartLayer = HitBoxLayer;
        body.SceneObject.Name = Names.ObjectName.Soldier_Ragdoll;
    }

    /// <summary>A thud or a knock when a foot strikes something (a fallen soldier's boots on the ground).</summary>
    public static void FootSounds(SceneObject? foot)
    {
        if (foot == null || foot.GetComponent<footsounds>() != null) return;
        var source = foot.AddComponent<AudioSource>();
        source.Spatial = true;
        source.Volume = 0.6f;
        var sounds = foot.AddComponent<footsounds>();
        sounds.myaudio = source;
        sounds.Sounds = [Sounds.Land, FamilyToolSounds.Knock(0), FamilyToolSounds.Knock(2)];
    }

    /// <summary>
    /// A noise the soldiers hear: the player's shots, blasts and grenades call it with their point and how far they
    /// carry.
    /// </summary>
    public static void Noise(World world, System.Numerics.Vector3 point, float radius) => TacticalSystem.Of(world).Noise(point, radius);
}
