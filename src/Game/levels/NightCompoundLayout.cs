using System.Numerics;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Levels;

/// <summary>Outer finish of a building's walls.</summary>
public enum WallFinish { Brick, Concrete }

/// <summary>Kind of a pickup on the map.</summary>
public enum PickupKind { Medic, Ammo, Food }

/// <summary>
/// A building shell: centre of its floor, outer size (width along its own X, depth along its own Z), the
/// direction its door faces as a yaw (0 = door toward -Z, i.e. south; 90 = west; -90 = east; 180 = north),
/// how many of its windows are lit, and whether it has a plank floor (or a concrete one).
/// </summary>
public readonly record struct BuildingPiece(
    string Name, float X, float Z, float Width, float Depth, float Height, float Yaw, WallFinish Finish, RoofStyle Roof,
    float DoorWidth = 1.4f, float DoorHeight = 2.2f, int LitWindows = 2, bool WoodFloor = true);

/// <summary>A watchtower; its ladder side (the tower's own -Z) turned by <paramref name="Yaw"/>.</summary>
public readonly record struct TowerPiece(string Name, float X, float Z, float Yaw);

/// <summary>A stack of <paramref name="Count"/> crates (1 m each) on the ground, turned by <paramref name="Yaw"/> degrees.</summary>
public readonly record struct CratePiece(float X, float Z, float Yaw, int Count = 1);

/// <summary>A prop standing on the ground at a point, turned by <paramref name="Yaw"/> degrees.</summary>
public readonly record struct PropPiece(float X, float Z, float Yaw = 0f, float Y = 0f);

/// <summary>A sandbag wall (2.5 m long along its own X) of one or two courses.</summary>
public readonly record struct SandbagPiece(float X, float Z, float Yaw, int Courses = 1);

/// <summary>A pickup: what it is and where it lies (<paramref name="Y"/> is the floor it lies on).</summary>
public readonly record struct PickupPiece(PickupKind Kind, float X, float Z, float Y = 0f, float Yaw = 0f);

/// <summary>
/// Where one soldier of a squad goes while nothing is known of the player: a post (one point, looking along
/// <paramref name="LookOut"/>), a route walked round, or, with no points, a place in formation behind the squad's lead.
/// </summary>
public readonly record struct BeatPiece(Vector3[] Route, Vector3 LookOut = default);

/// <summary>A squad of the night compound: its name and the beat of each of its places, in the order newcomers fill them.</summary>
public readonly record struct SquadPiece(string Name, BeatPiece[] Beats);

/// <summary>
/// The night compound: a walled yard of 80 x 80 m with its gate in the south wall, six buildings, two watchtowers
/// with ladders, lamp-lit lanes, crates, barrels and sandbag walls, and woods outside the wall. All positions are in
/// metres on the ground (x east, z north, the yard's centre at the origin). Seen from above:
/// <code>
///  z=+40 +-----------------------------------------+
///        | T1                                   SP2|   T1, T2  watchtowers (ladder side toward the yard)
///        |               [  HQ  ]               SP3|   HQ      headquarters, flat roof
///        | [MESS]          pad          [STORE]    |   MESS    mess hall, STORE storehouse (pitched roofs)
///        |SP1             |road|                SP4|   BARR    barracks, GAR garage (flat roofs)
///        |              o  yard                    |   o       fire barrel, SPn enemy spawn points
///        | [BARR]         |    |         [GAR]     |           (behind containers by the wall)
///        |  SP5 [hut]     | P  |                T2 |   P       player spawn, facing north
///  z=-40 +-------------------==gate==--------------+
/// </code>
/// </summary>
public static class NightCompoundLayout
{
    // ---- the ring wall -----------------------------------------------------------------------------------------

    /// <summary>Half the side of the walled square, to the wall's centre line.</summary>
    public const float HalfSize = 40f;
    public const float WallHeight = 3.6f;
    public const float WallThickness = 0.5f;
    /// <summary>Brick pillars stand along the wall at this spacing.</summary>
    public const float PillarSpacing = 8f;
    /// <summary>Width of the gate opening in the middle of the south wall.</summary>
    public const float GateWidth = 6f;
    /// <summary>Inner face of the wall, measured from the centre.</summary>
    public const float InnerFace = HalfSize - WallThickness / 2f;
    /// <summary>The ground reaches this far from the centre in every direction.</summary>
    public const float GroundHalfSize = 130f;

    // ---- where things happen -----------------------------------------------------------------------------------

    /// <summary>Where the player starts: just inside the gate, facing north into the yard.</summary>
    public static readonly Vector3 PlayerSpawn = new(0f, 0f, -33f);
    public const float PlayerSpawnYaw = 0f;

    /// <summary>
    /// The five points enemies come in at: in the gaps between the ring wall and the containers along it, closed by
    /// containers across them so that the way out turns a corner; no one on the open ground of the yard sees in.
    /// </summary>
    public static readonly Vector3[] EnemySpawns =
    {
        new(-38.7f, 0f, -5f),
        new(38.75f, 0f, 33f),
        new(38.75f, 0f, 25.5f),
        new(38.7f, 0f, -14.5f),
        new(-32.5f, 0f, -38.7f),
    };

    /// <summary>
    /// The squads the spawner's soldiers fill, the first free place first: the guards at the gate and at the foot of
    /// the towers, and a pair walking the yard.
    /// </summary>
    public static readonly SquadPiece[] Squads =
    {
        new("GuardSquad", new BeatPiece[]
        {
            new(new[] { new Vector3(-6f, 0f, -22f) }, new Vector3(0.4f, 0f, -1f)),   // the gate, from up the road
            new(new[] { new Vector3(31f, 0f, -28.5f) }, new Vector3(-1f, 0f, 0.6f)), // the south-east tower
            new(new[] { new Vector3(-30.5f, 0f, 30f) }, new Vector3(1f, 0f, -0.8f)), // the north-west tower
        }),
        new("YardPatrol", new BeatPiece[]
        {
            // in at the barracks door and along its bunks, round the yard, then in at the garage door and out
            new(new[] { new Vector3(0f, 0f, -14f), new Vector3(-18f, 0f, -17.5f), new Vector3(-26f, 0.1f, -17.5f), new Vector3(-26f, 0.1f, -22f),
                new Vector3(-18f, 0f, -17.5f), new Vector3(-14f, 0f, -8f), new Vector3(-7f, 0f, 9f), new Vector3(12f, 0f, 8f),
                new Vector3(24f, 0f, -15f), new Vector3(24f, 0.1f, -22f), new Vector3(24f, 0f, -15f), new Vector3(12f, 0f, -4f) }),
            new(System.Array.Empty<Vector3>()),
        }),
    };

    // ---- paving (concrete on the earth; rectangles min x, min z, max x, max z that do not overlap) -------------

    public static readonly Vector4[] Paving =
    {
        new(-2.5f, -InnerFace, 2.5f, 12f),     // road from the gate to the square
        new(-9f, 12f, 9f, 21.5f),              // square in front of the headquarters
        new(17f, -18f, 31f, -12f),             // apron in front of the garage
        new(17.5f, 10.5f, 21f, 17.5f),         // loading strip at the storehouse door
    };

    // ---- buildings -----------------------------------------------------------------------------------------------

    public static readonly BuildingPiece[] Buildings =
    {
        new("Barracks", -26f, -18f, 14f, 8f, 3.4f, -90f, WallFinish.Brick, RoofStyle.Flat, LitWindows: 3),
        new("Headquarters", 0f, 26f, 12f, 9f, 4.2f, 0f, WallFinish.Concrete, RoofStyle.Flat, 1.6f, 2.4f, 3),
        new("Storehouse", 26f, 14f, 12f, 10f, 4f, 90f, WallFinish.Brick, RoofStyle.Pitched, 2.4f, 2.8f, 1, WoodFloor: false),
        new("Garage", 24f, -22f, 10f, 8f, 3.6f, 180f, WallFinish.Concrete, RoofStyle.Flat, 3.2f, 3f, 1, WoodFloor: false),
        new("GuardHut", -9f, -34f, 4f, 4f, 2.8f, -90f, WallFinish.Brick, RoofStyle.Flat, LitWindows: 1),
        new("MessHall", -24f, 20f, 10f, 8f, 3.4f, -90f, WallFinish.Brick, RoofStyle.Pitched, LitWindows: 2),
    };

    public static readonly TowerPiece[] Towers =
    {
        new("WatchtowerNorthWest", -33f, 33f, 0f),
        new("WatchtowerSouthEast", 33f, -33f, 180f),
    };

    // ---- lights --------------------------------------------------------------------------------------------------

    /// <summary>Lamp posts; the lit head overhangs toward the post's own +Z, turned by the yaw.</summary>
    public static readonly PropPiece[] Lamps =
    {
        new(-3.6f, -30f, 90f),      // inside the gate
        new(3.6f, -12f, -90f),      // halfway up the road
        new(9.6f, 14f, -90f),       // the headquarters' square
        new(18.2f, 8.5f, 90f),      // the storehouse door
        new(20f, -10.6f, 180f),     // the garage apron
        new(-19f, -15f, -90f),      // the barracks door
        new(-17.6f, 23f, -90f),     // the mess hall door
        new(26f, 26.4f, 180f),      // the lane behind the storehouse
    };

    /// <summary>
    /// How wide a pool of light each lamp of <see cref="Lamps"/> throws, in metres: the road and the square are lit
    /// wide, the doors with a small pool, so the yard reads as lit places with darkness between them.
    /// </summary>
    public static readonly float[] LampPoolAcross = { 13f, 13f, 12f, 8f, 11f, 9f, 9f, 8f };

    /// <summary>Barrels with a fire in them: a warm light, flames, embers and smoke.</summary>
    public static readonly PropPiece[] FireBarrels =
    {
        new(2.6f, 3f),
        new(-14f, -29.5f),
    };

    // ---- props ---------------------------------------------------------------------------------------------------

    /// <summary>Crates that stay where they are.</summary>
    public static readonly CratePiece[] Crates =
    {
        // the yard
        new(-7f, -6f, 10f, 2), new(-8.2f, -6.4f, -5f), new(-7.3f, -4.8f, 30f),
        // at the storehouse door, and inside it
        new(18.6f, 18.4f, 0f, 2), new(18.4f, 19.6f, 15f), new(17.3f, 18.8f, 0f),
        new(29.2f, 10f, 0f, 3), new(29.2f, 11.1f, 0f, 2), new(28f, 10.2f, 20f),
        new(29.2f, 18f, 0f, 2), new(28f, 18.6f, 5f),
        // garage apron
        new(17.8f, -12.8f, 45f), new(30.2f, -12.9f, 0f, 2),
        // by the gate
        new(6.2f, -36.5f, 0f, 2), new(7.3f, -36.8f, 12f), new(-5.8f, -37.4f, 0f),
        // behind the barracks and the mess hall
        new(-34.2f, -14f, 0f, 2), new(-34.3f, -12.9f, 8f), new(-33f, -13.6f, 40f),
        new(-33.5f, 18.5f, 0f, 2), new(-34.6f, 18.8f, -12f),
        // north-east corner
        new(21f, 34.5f, 0f, 2), new(22.1f, 34.8f, -10f), new(9.5f, 36.5f, 0f),
        // west yard
        new(-33.8f, -1.5f, 0f, 2), new(-33.8f, -0.4f, 0f), new(-32.6f, -1.1f, 40f),
    };

    /// <summary>Loose crates with a body: the player can push them about.</summary>
    public static readonly PropPiece[] LooseCrates =
    {
        new(-4.8f, -21f, 15f),
        new(8f, -6f, -20f),
        new(-12f, 6f, 5f),
        new(11f, 17f, 30f),
        new(-20f, 31f, 0f),
    };

    public static readonly PropPiece[] Barrels =
    {
        new(26.9f, -16.4f), new(27.6f, -16.1f, 40f), new(27.2f, -15.5f, 80f), new(28.4f, -16.5f, 10f),
        new(-18.6f, 25.8f), new(-18f, 26.5f, 30f), new(-19.1f, 26.6f, 60f),
        new(7.6f, 19.6f), new(8.3f, 20.1f, 50f),
        new(34.2f, 4f), new(34.9f, 4.6f, 20f), new(34.5f, 3.2f, 70f),
        new(-5.6f, -35.6f, 15f), new(-10f, 2f, 35f), new(12.5f, 31.5f, 25f),
    };

    public static readonly SandbagPiece[] Sandbags =
    {
        new(-4.8f, -27.5f, 0f, 2), new(4.8f, -27.5f, 0f, 2),    // a chicane behind the gate
        new(0.4f, 6.6f, 0f), new(-3.6f, 3.4f, 70f), new(6.2f, 1f, 100f),     // round the yard fire
        new(-4f, 12.8f, 0f, 2), new(4f, 12.8f, 0f, 2),          // the square's edge
        new(24f, -9.8f, 0f), new(-30f, 28.2f, 0f),              // the garage and the north-west tower
        new(30.5f, -26.6f, 0f), new(-16f, 9f, 90f, 2),
    };

    // ---- pickups -------------------------------------------------------------------------------------------------

    /// <summary>Floor height inside a building shell (its slab's top).</summary>
    public const float BuildingFloor = 0.1f;

    public static readonly PickupPiece[] Pickups =
    {
        new(PickupKind.Medic, -27f, -14f, BuildingFloor, 90f),   // barracks
        new(PickupKind.Medic, 2.5f, 28.5f, BuildingFloor),       // headquarters
        new(PickupKind.Medic, -9.4f, -34.6f, BuildingFloor, 90f), // guard hut
        new(PickupKind.Ammo, 27.5f, 15.5f, BuildingFloor, 90f),  // storehouse
        new(PickupKind.Ammo, 24.5f, -23.5f, BuildingFloor),      // garage
        new(PickupKind.Ammo, -7.5f, 9.5f, 0f, 20f),              // yard, behind the sandbags
        new(PickupKind.Food, -24.5f, 22.5f, BuildingFloor, 90f), // mess hall
        new(PickupKind.Food, -27f, -22f, BuildingFloor, 90f),    // barracks
        new(PickupKind.Food, 14f, 4f, 0f, -30f),                 // east yard
    };

    // ---- outside the wall ----------------------------------------------------------------------------------------

    /// <summary>Number of firs and boulders scattered in the band outside the wall.</summary>
    public const int TreeCount = 50, RockCount = 24;

    /// <summary>The band outside the wall where woods grow, measured from the centre.</summary>
    public const float WoodsInner = 44f, WoodsOuter = 64f;
}
