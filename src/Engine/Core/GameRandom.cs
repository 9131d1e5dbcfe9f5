namespace DuskRaid.Engine;

/// <summary>
/// The seeded random source every game system draws from (PCG32), so a run with the same seed and the
/// same inputs plays out the same way.
/// </summary>
public sealed class GameRandom
{
    private ulong _state;
    private const ulong Increment = 1442695040888963407UL;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _state = 0;
        NextUInt();
        _state += (ulong)(uint)seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = _state;
        _state = old * 6364136223846793005UL + Increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>A float from 0 (inclusive) to 1 (exclusive).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float from min to max.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer from min (inclusive) to maxExclusive; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)(maxExclusive - min);
        return min + (int)(NextUInt() % span);
    }
}
