using System.Diagnostics.CodeAnalysis;

namespace DuskRaid.Game.State;

/// <summary>
/// The player's progress: the highest unlocked level of each of the three level sets and the coin
/// balance, with the digest of those values. The fields, in this order, are the members of the progress file.
/// </summary>
public sealed class SaveData
{
    private static SaveData? _instance;

    /// <summary>Highest unlocked level of level set 1 (scene "NightP5"), counted from 1.</summary>
    public int Level1 = 1;

    /// <summary>Highest unlocked level of level set 2 ("Western" and the survival mode).</summary>
    public int Level2 = 1;

    /// <summary>Highest unlocked level of level set 3.</summary>
    public int Level3 = 1;

    /// <summary>Coin balance.</summary>
    public int Coins = 0;

    /// <summary>Digest of the other values, set on every save; empty in a fresh record.</summary>
    public string hashOfSaveData = "";

    /// <summary>A fresh record: levels 1, no coins, no digest.</summary>
    public SaveData()
    {
    }

    /// <summary>A record of the given values, digest empty.</summary>
    public SaveData(int levels1, int levels2, int levels3, int coins)
    {
        Level1 = levels1;
        Level2 = levels2;
        Level3 = levels3;
        Coins = coins;
    }

    /// <summary>
    /// Adds earned coins to the balance, which stops at the largest balance a 32-bit count holds instead of turning
    /// negative. Returns the coins actually added.
    /// </summary>
    public int AddCoins(int amount)
    {
        int before = Coins;
        Coins = (int)Math.Clamp((long)Coins + amount, int.MinValue, int.MaxValue);
        return Coins - before;
    }

    /// <summary>
    /// The one record in memory that screens and controllers read and change. Setting null drops it;
    /// reading with none in place makes a fresh record.
    /// </summary>
    [AllowNull]
    public static SaveData Instance
    {
        get => _instance ??= new SaveData();
        set => _instance = value;
    }
}
