using System.Numerics;
using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Levels;

/// <summary>
/// A false-fronted timber building of the western town, standing with its front on the main street: centred on
/// <paramref name="Z"/> along the street, <paramref name="Width"/> along it and <paramref name="Depth"/> back from it,
/// on the west side (front toward +X) or the east side (front toward −X). <paramref name="Front"/> is the height of
/// the false front, <paramref name="Sign"/> the word painted on its board (over the door where there is no false
/// front), <paramref name="Balcony"/> the height of a balcony over the porch (0: none).
/// </summary>
public readonly record struct TownBuilding(
    string Name, bool East, float Z, float Width, float Depth, float Height, float Front, Color Paint, string Sign,
    bool Pitched = false, float Balcony = 0f, bool LitWindows = false)
{
    /// <summary>X of the building's street face.</summary>
    public float FaceX => East ? WesternTownLayout.FrontLine : -WesternTownLayout.FrontLine;

    /// <summary>X of the building's middle.</summary>
    public float CenterX => East ? FaceX + Depth / 2f : FaceX - Depth / 2f;

    /// <summary>+1 on the east side (the building runs toward +X from its face), −1 on the west side.</summary>
    public float Back => East ? 1f : -1f;

    /// <summary>The building's box on the ground, corner to corner.</summary>
    public (Vector3 Min, Vector3 Max) Box => (new Vector3(CenterX - Depth / 2f, 0f, Z - Width / 2f), new Vector3(CenterX + Depth / 2f, Height, Z + Width / 2f));
}

/// <summary>What a prop of the town is.</summary>
public enum TownPropKind { Wagon, Barrels, HayBales, Trough, Crates, HitchingRail, Shed }

/// <summary>A prop of the town on the ground at <paramref name="X"/>, <paramref name="Z"/>, turned by <paramref name="Yaw"/> degrees.</summary>
public readonly record struct TownProp(TownPropKind Kind, float X, float Z, float Yaw = 0f);

/// <summary>
/// The western town at dusk, as plain data: a dirt main street running north from the player's start between two
/// rows of false-fronted buildings (the saloon with its balcony, the general store, the sheriff's office, a hotel,
/// a barber's and the livery barn), side alleys between them to the back lots, the water tower behind the east row,
/// wagons, barrels, hay bales, troughs and fences, and the low sun in the west. Metres, +Z north, +X east.
/// </summary>
public static class WesternTownLayout
{
    /// <summary>Half the side of the fenced town; the ground goes on beyond it to <see cref="GroundHalfSize"/>.</summary>
    public const float HalfSize = 42f, GroundHalfSize = 160f;

    /// <summary>X of the buildings' street faces (either side); the porches stand in front of them.</summary>
    public const float FrontLine = 9.5f;

    /// <summary>Depth of a porch in front of a face, and the height of its deck.</summary>
    public const float PorchDepth = 2.2f, PorchDeck = 0.22f;

    /// <summary>Half the width of the dirt main street between the porches.</summary>
    public const float StreetHalf = FrontLine - PorchDepth;

    // The town's palette: ochre, sun-bleached wood, terracotta and the barn's faded red.
    public static readonly Color Ochre = Color.FromHex(0xB88E4E);
    public static readonly Color Bleached = Color.FromHex(0xB9A88A);
    public static readonly Color Terracotta = Color.FromHex(0xA45638);
    public static readonly Color BarnRed = Color.FromHex(0x8E3C2C);
    public static readonly Color Weathered = Color.FromHex(0x8C7456);

    public static readonly TownBuilding[] Buildings =
    {
        new("GeneralStore", false, -24f, 12f, 10f, 4.6f, 6.6f, Ochre, "STORE"),
        new("Saloon", false, -3f, 14f, 12f, 7.4f, 8.6f, Terracotta, "SALOON", Balcony: 3.6f, LitWindows: true),
        new("Hotel", false, 19f, 12f, 10f, 6.2f, 7.4f, Bleached, "HOTEL", LitWindows: true),
        new("SheriffOffice", true, -20f, 10f, 9f, 4.4f, 5.8f, Bleached, "SHERIFF"),
        new("Barber", true, -6f, 8f, 8f, 4f, 5.2f, Weathered, "BARBER"),
        new("LiveryBarn", true, 16f, 14f, 12f, 5.6f, 0f, BarnRed, "LIVERY", Pitched: true),
    };

    /// <summary>The water tower behind the east row, its ladder toward the alley and the street (−X).</summary>
    public static readonly Vector3 WaterTower = new(25f, 0f, 3f);
    public const float WaterTowerYaw = 90f;

    /// <summary>Where the player starts: the south end of the main street, facing north up it.</summary>
    public static readonly Vector3 PlayerSpawn = new(0f, 0f, -37f);
    public const float PlayerSpawnYaw = 0f;

    /// <summary>
    /// The five points soldiers come in at: in the back lots behind the rows, each behind a shed that closes it
    /// from the alleys, so nobody on the street sees in and the way out turns a corner.
    /// </summary>
    public static readonly Vector3[] EnemySpawns =
    {
        new(-38.5f, 0f, -25f),
        new(-38.5f, 0f, -2f),
        new(-38.5f, 0f, 20f),
        new(38.5f, 0f, -20f),
        new(38.5f, 0f, 17f),
    };

    /// <summary>The squads the spawner's soldiers fill: guards on the saloon's porch, the jail and the tower's foot, and a pair walking the street.</summary>
    public static readonly SquadPiece[] Squads =
    {
        new("PosseGuards", new BeatPiece[]
        {
            new(new[] { new Vector3(-8.5f, 0f, -6f) }, new Vector3(1f, 0f, -0.6f)),   // the saloon's porch, down the street
            new(new[] { new Vector3(8.4f, 0f, -17f) }, new Vector3(-1f, 0f, -0.8f)),  // the sheriff's porch
            new(new[] { new Vector3(21.5f, 0f, 1f) }, new Vector3(-1f, 0f, 0.2f)),    // the foot of the water tower
        }),
        new("StreetPatrol", new BeatPiece[]
        {
            new(new[] { new Vector3(-2f, 0f, -20f), new Vector3(3f, 0f, -4f), new Vector3(-3f, 0f, 12f), new Vector3(2f, 0f, 30f), new Vector3(1f, 0f, 6f) }),
            new(System.Array.Empty<Vector3>()),
        }),
    };

    /// <summary>The sheds that close the spawn points from the town (one in front of each, two where the alley by the jail looks in).</summary>
    public static readonly TownProp[] Sheds =
    {
        new(TownPropKind.Shed, -34.5f, -25f), new(TownPropKind.Shed, -34.5f, -2f), new(TownPropKind.Shed, -34.5f, 20f, 180f),
        new(TownPropKind.Shed, 34.5f, -20f, 180f), new(TownPropKind.Shed, 37f, -16.8f, 90f), new(TownPropKind.Shed, 34.5f, 17f, 180f),
    };

    /// <summary>The props, waist-high and wall-high cover along the street, the alleys and the lots.</summary>
    public static readonly TownProp[] Props =
    {
        new(TownPropKind.Wagon, 3.2f, -14f, 12f),
        new(TownPropKind.Wagon, -3.6f, 11f, -18f),
        new(TownPropKind.Wagon, 2f, 31f, 78f),
        new(TownPropKind.Wagon, -28f, 8f, 40f),
        new(TownPropKind.Barrels, -6.4f, -19.5f),
        new(TownPropKind.Barrels, -6.2f, 5.8f, 30f),
        new(TownPropKind.Barrels, 6.5f, -11.5f, 70f),
        new(TownPropKind.Barrels, 20.5f, -2.5f),
        new(TownPropKind.Barrels, -16.5f, -14f, 15f),
        new(TownPropKind.HayBales, 5f, 24f, 8f),
        new(TownPropKind.HayBales, -4.5f, -29f, -20f),
        new(TownPropKind.HayBales, 29f, 8f, 90f),
        new(TownPropKind.HayBales, -26f, 30f, 30f),
        new(TownPropKind.HayBales, 27f, -30f, -10f),
        new(TownPropKind.Trough, -6.2f, -10f, 90f),
        new(TownPropKind.Trough, 6.3f, -26f, 90f),
        new(TownPropKind.Trough, 6.4f, 4f, 90f),
        new(TownPropKind.Crates, -6.6f, -27.5f, 10f),
        new(TownPropKind.Crates, 6.8f, 11f, -12f),
        new(TownPropKind.Crates, -24f, -8f, 25f),
        new(TownPropKind.Crates, 24f, 28f),
        new(TownPropKind.HitchingRail, -6.3f, 1.5f, 90f),
        new(TownPropKind.HitchingRail, 6.4f, -20f, 90f),
        new(TownPropKind.HitchingRail, -6.3f, 22f, 90f),
    };

    /// <summary>The corral by the hotel and the barn's paddock: fence runs (from, to) on the ground.</summary>
    public static readonly (Vector2 From, Vector2 To)[] Fences =
    {
        new(new(-20f, 27f), new(-8f, 27f)), new(new(-20f, 27f), new(-20f, 38f)), new(new(-20f, 38f), new(-10f, 38f)),
        new(new(22f, 24f), new(32f, 24f)), new(new(32f, 24f), new(32f, 12f)),
        new(new(-20f, -36f), new(-10f, -36f)), new(new(12f, -34f), new(22f, -34f)),
    };

    /// <summary>The porch lanterns (their light pools at dusk): on the saloon, the hotel, the sheriff's office and the barn.</summary>
    public static readonly Vector3[] Lanterns =
    {
        new(-7.6f, 2.7f, -8f), new(-7.6f, 2.7f, 2f), new(-7.6f, 2.7f, 19f), new(7.6f, 2.7f, -20f), new(7.6f, 2.7f, 12f),
    };

    /// <summary>Health, ammunition and food on the porches, in the alleys and the lots.</summary>
    public static readonly PickupPiece[] Pickups =
    {
        new(PickupKind.Medic, -8.4f, -21f, PorchDeck), new(PickupKind.Medic, 8.2f, -8f, PorchDeck), new(PickupKind.Medic, -22f, 26f),
        new(PickupKind.Ammo, -8.4f, 4.5f, PorchDeck), new(PickupKind.Ammo, 12f, 5f), new(PickupKind.Ammo, -14f, -16f),
        new(PickupKind.Food, 8.2f, -23f, PorchDeck), new(PickupKind.Food, -13f, 9f), new(PickupKind.Food, 18f, -12.5f),
        new(PickupKind.Food, 0f, -31f),
    };

    /// <summary>The low sun in the west-south-west, about 12° over the hills: the direction its light travels.</summary>
    public static readonly Vector3 SunTravel = Vector3.Normalize(new Vector3(0.86f, -0.21f, 0.42f));
}
