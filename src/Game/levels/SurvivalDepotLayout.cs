using System.Numerics;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Levels;

/// <summary>
/// Where everything of the survival map stands: a walled supply depot behind the lines, smaller and tighter than the
/// night compound. A long warehouse closes the north side, an office and a pump house the west and east; rows of
/// shipping containers, a truck, crate stacks and sandbag walls make lanes and cover across the yard, under
/// sodium lamps. Soldiers come in at the pockets behind the buildings and the corner containers, which the open yard
/// does not see into. Coordinates in metres, +Z north; the depot's middle is the origin. The pieces are the night
/// compound's own kinds (<see cref="BuildingPiece"/>, <see cref="CratePiece"/>, <see cref="DressingPiece"/> ...).
/// </summary>
public static class SurvivalDepotLayout
{
    /// <summary>Half the side of the square the wall's centre line runs on.</summary>
    public const float HalfSize = 26f;
    public const float WallHeight = 3.4f, WallThickness = 0.5f;
    public const float InnerFace = HalfSize - WallThickness / 2f;
    /// <summary>Half the side of the ground slab (the fields outside the wall).</summary>
    public const float GroundHalfSize = 90f;

    public static readonly Vector3 PlayerSpawn = new(0f, 0f, -16f);
    public const float PlayerSpawnYaw = 0f;

    public static readonly BuildingPiece[] Buildings =
    {
        new("Warehouse", 0f, 18.5f, 18f, 10f, 5f, 0f, WallFinish.Concrete, RoofStyle.Pitched, 3.2f, 3.2f, 2, WoodFloor: false),
        new("Office", -19.5f, 2f, 8f, 7f, 3.2f, -90f, WallFinish.Brick, RoofStyle.Flat, LitWindows: 2),
        new("PumpHouse", 20f, 4f, 6f, 6f, 3f, 90f, WallFinish.Brick, RoofStyle.Flat, LitWindows: 1),
    };

    /// <summary>Shipping containers (livery in <see cref="DressingPiece.Variant"/>), the truck, the generator, tyres and pallets.</summary>
    public static readonly DressingPiece[] Dressing =
    {
        new(DressingKind.Container, -20f, -20f, 135f, Variant: 0),
        new(DressingKind.Container, 20f, -20f, 45f, Variant: 1),
        new(DressingKind.Container, -19.5f, 19.5f, 45f, Variant: 2),
        new(DressingKind.Container, 19.5f, 19.5f, 135f, Variant: 0),
        new(DressingKind.Container, 11f, -9f, 0f, Variant: 1),
        new(DressingKind.Container, 13.8f, -9f, 0f, Variant: 2),
        new(DressingKind.Container, -10f, 9f, 90f, Variant: 1),
        new(DressingKind.Truck, 6f, 2f, 20f),
        new(DressingKind.Generator, 15.5f, 6.8f, 90f), // beside the pump house door, not in front of it
        new(DressingKind.TyreStack, -4.2f, -11.5f), new(DressingKind.TyreStack, -5.2f, -10.7f),
        new(DressingKind.TyreStack, 22.8f, -6f),
        new(DressingKind.Pallet, -6.5f, 13.2f, 10f), new(DressingKind.Pallet, 8.2f, 12.8f, 80f),
    };

    public static readonly CratePiece[] Crates =
    {
        new(-3f, -3f, 10f, 2), new(-1.8f, -3.4f, -5f), new(4.5f, -13f, 30f, 2),
        new(-14f, -8f, 0f, 3), new(-12.9f, -8.3f, 15f), new(10f, 12f, 0f, 2),
        new(-8f, 18f, 45f), new(16.5f, -2.5f, 0f, 2), new(-22f, -9f, 5f, 2),
    };

    public static readonly SandbagPiece[] Sandbags =
    {
        new(0f, -7.5f, 0f, 2), new(-7f, 2f, 90f, 2), new(12f, 16f, 0f), new(-15f, -14f, 45f, 2), new(3f, 9f, -30f),
    };

    public static readonly PropPiece[] Drums =
    {
        new(7.8f, -10.6f), new(8.5f, -11.4f), new(-16.6f, 9.6f), new(17.2f, 7.1f), new(-2.2f, 13.8f), new(23.5f, -14f),
    };

    /// <summary>Sodium lamps; the head overhangs toward the post's own +Z, turned by the yaw.</summary>
    public static readonly PropPiece[] Lamps =
    {
        new(-3.5f, -18f, 90f), new(9f, -1f, -90f), new(-9f, 11.5f, 90f), new(3.5f, 11.5f, 180f), new(-14.5f, -3f, -90f), new(15.5f, -14.5f, -90f),
    };

    /// <summary>How wide a pool each lamp throws, in metres.</summary>
    public static readonly float[] LampPoolAcross = { 11f, 10f, 10f, 11f, 9f, 9f };

    /// <summary>The fifteen food points: along the lanes, behind cover and inside the three buildings.</summary>
    public static readonly Vector3[] FoodPoints =
    {
        new(-1.5f, 0f, -5.8f), new(5.5f, 0f, -7f), new(-8.5f, 0f, -2f), new(12f, 0f, 1f), new(-4f, 0f, 7f),
        new(6f, 0f, 15f), new(-12f, 0f, 15f), new(18f, 0f, -12f), new(-17f, 0f, -11f), new(0f, 0f, -21f),
        new(-4f, 0.1f, 16.5f), new(5.5f, 0.1f, 20f), new(-19.5f, 0.1f, 3.5f), new(20f, 0.1f, 3f), new(22f, 0f, 12f),
    };

    /// <summary>Where soldiers come in: the pockets behind the buildings and the corner containers.</summary>
    public static readonly Vector3[] SpawnPoints =
    {
        new(-6f, 0f, 24.5f), new(6f, 0f, 24.5f), new(-24f, 0f, 2f), new(24.3f, 0f, 4f),
        new(-23.6f, 0f, -23.6f), new(23.6f, 0f, -23.6f), new(-23f, 0f, 23f), new(23f, 0f, 23f),
    };

    /// <summary>Extra barricades that change with the level: the last set serves every level past it.</summary>
    public static readonly SandbagPiece[][] LevelBarricades =
    {
        new SandbagPiece[] { new(-9f, -12f, 20f) },
        new SandbagPiece[] { new(-9f, -12f, 20f), new(9f, 6f, -60f, 2) },
        new SandbagPiece[] { new(-9f, -12f, 20f), new(9f, 6f, -60f, 2), new(-2f, 3f, 0f, 2), new(14f, -17f, 90f) },
    };
}
