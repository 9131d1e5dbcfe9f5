using System.Security.Cryptography;
using System.Text;
using DuskRaid.Game.Player;

namespace DuskRaid.Desktop;

/// <summary>
/// A digest of how a run ended: the player, every living soldier, the level's counters, the weapon in the hands and
/// the progress, with every number taken bit for bit. Two runs that played the same give the same digest; a run
/// that drifted by a single bit anywhere in them gives another.
/// </summary>
public static class StateDigest
{
    /// <summary>The digest of what the report holds of the game's state, as lowercase hexadecimal SHA-256.</summary>
    public static string Of(RunReport.Report r)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(r.scene);
            w.Write(r.frames);
            w.Write(r.gameTime);
            w.Write(r.progress.Level1);
            w.Write(r.progress.Level2);
            w.Write(r.progress.Level3);
            w.Write(r.progress.Coins);
            Write(w, r.player);
            Write(w, r.level);
            Write(w, r.weapon);
            w.Write(r.enemies?.Count ?? -1);
            foreach (var e in r.enemies ?? [])
            {
                w.Write(e.name);
                w.Write(e.x);
                w.Write(e.y);
                w.Write(e.z);
                w.Write(e.state);
                w.Write(e.health);
                w.Write(e.inCover);
                w.Write(e.seesPlayer);
                w.Write(e.squad ?? "");
                w.Write(e.headSeen);
                w.Write(e.chestSeen);
                w.Write(e.rounds);
                w.Write(e.reloading);
                w.Write(e.spawnedAt);
                w.Write(e.serial);
            }
        }
        return Convert.ToHexStringLower(SHA256.HashData(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
    }

    private static void Write(BinaryWriter w, RunReport.Player? p)
    {
        w.Write(p != null);
        if (p == null) return;
        w.Write(p.x);
        w.Write(p.y);
        w.Write(p.z);
        w.Write(p.yaw);
        w.Write(p.health);
        w.Write(p.hunger);
        w.Write(p.alive);
        w.Write(p.crouched);
        w.Write(p.climbing);
    }

    private static void Write(BinaryWriter w, RunReport.Level? l)
    {
        w.Write(l != null);
        if (l == null) return;
        w.Write(l.scene);
        w.Write(l.level);
        w.Write(l.Mykills);
        w.Write(l.Totalkillreq);
        w.Write(l.Enemyspawncount);
        w.Write(l.outcome);
        w.Write(l.coins);
        w.Write(l.timeLeft ?? float.NaN);
        w.Write(l.objective ?? -1);
        w.Write(l.objectives ?? -1);
    }

    private static void Write(BinaryWriter w, WeaponState? s)
    {
        w.Write(s != null);
        if (s == null) return;
        w.Write(s.name);
        w.Write(s.magazine);
        w.Write(s.reserve);
        w.Write(s.grenades);
        w.Write(s.reloading);
    }
}
