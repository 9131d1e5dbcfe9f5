using System.Numerics;

namespace DuskRaid.Engine.Kits.Tactical;

/// <summary>
/// The leader of a squad. <see cref="squadMembers"/> is the list of its followers; the captain uses the array it is
/// given (a scene component may hand it one it keeps), assigns each follower its place, and shares the alarm and
/// the enemy's position with all of them.
/// </summary>
public sealed class SquadCaptain : Component
{
    public FormationFollower[] squadMembers = Array.Empty<FormationFollower>();

    /// <summary>Metres between places of the wedge formation.</summary>
    public float spacing = 2.5f;

    public bool Alarmed { get; private set; }

    /// <summary>Where the squad believes the enemy to be.</summary>
    public Vector3 TargetPosition { get; private set; }

    /// <summary>Gives every follower in the list this captain and its place (called on each of the captain's turns).</summary>
    public void Assign()
    {
        var list = squadMembers;
        if (list == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var f = list[i];
            if (f == null || !f.IsAlive) continue;
            f.captain = this;
            f.slot = i;
        }
    }

    /// <summary>Where follower <paramref name="slot"/> stands: a wedge behind the captain, alternating left and right.</summary>
    public Vector3 PlaceOf(int slot)
    {
        int row = slot / 2 + 1;
        float side = (slot % 2 == 0 ? -1f : 1f) * row * spacing * 0.7f;
        var local = new Vector3(side, 0f, -row * spacing * 0.7f);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Raises the squad's alarm: every member learns where the enemy is.</summary>
    public void Alarm(Vector3 enemyAt)
    {
        TargetPosition = enemyAt;
        bool was = Alarmed;
        Alarmed = true;
        GetComponent<SoldierPerception>()?.Learn(enemyAt);
        var list = squadMembers;
        if (list == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var f = list[i];
            if (f == null || !f.IsAlive) continue;
            var p = f.GetComponent<SoldierPerception>();
            if (p != null && (!was || !p.CanSee)) p.Learn(enemyAt);
        }
    }

    /// <summary>A member saw the enemy: the squad's picture moves on, without repeating the alarm.</summary>
    public void Report(Vector3 enemyAt) => TargetPosition = enemyAt;
}

/// <summary>A squad member that keeps its place in its captain's formation until the squad is alarmed.</summary>
public sealed class FormationFollower : Component
{
    [NotCopied] public SquadCaptain? captain;
    [NotCopied] public int slot;

    /// <summary>The captain, while it lives and still lists this follower.</summary>
    public SquadCaptain? Captain
    {
        get
        {
            var c = captain;
            if (c == null || !c.IsAlive) return null;
            var b = c.GetComponent<SoldierBrain>();
            return b != null && b.IsDead ? null : c;
        }
    }
}
