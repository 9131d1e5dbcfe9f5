using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>When a soldier throws a grenade at an enemy hiding behind cover, and every reason it holds back.</summary>
public class GrenadeTests
{
    /// <summary>Where the enemy hides: behind a wall higher than his eyes 2 m in front of him, seen from the north.</summary>
    private static readonly Vector3 Hideout = new(0f, 0f, -12f);

    /// <summary>
    /// A yard with the enemy behind a wall and the thrower a given distance north of him, told where he
    /// is; its brain is held still, so each frame is one of its turns: it looks (<see cref="SoldierPerception.Sense"/>)
    /// and asks the kit whether to throw. Every throw is recorded.
    /// </summary>
    private sealed class Range : IDisposable
    {
        public readonly Yard Y;
        public readonly SoldierGrenades Grenades;
        public readonly List<GrenadeThrow> Throws = new();
        public readonly List<SoldierBrain> Turning = new();

        /// <summary>Turns on which <see cref="SoldierGrenades.Consider"/> said the soldier threw.</summary>
        public int Yes;

        public Range(float away = 12f, float wallHeight = 2.2f, bool listen = true, bool squad = false)
        {
            Y = new Yard();
            Grenades = Y.World.GetSystem<SoldierGrenades>();
            if (listen) Grenades.Thrown += t => Throws.Add(t);
            Y.Wall(0f, Hideout.Z + 2f, 4f, 0.4f, wallHeight);
            Y.Enemy(Hideout);
            Thrower = Y.Soldier(new Vector3(0f, 0f, Hideout.Z + away), 180f, "Thrower");
            if (squad)
            {
                // The thrower leads a squad of two.
                Mate = Y.Soldier(new Vector3(3f, 0f, Hideout.Z + away - 1f), 180f, "Mate");
                Thrower.SceneObject.AddComponent<SquadCaptain>().squadMembers = new[] { Mate.SceneObject.AddComponent<FormationFollower>() };
            }
            Y.Frame();
            Take(Thrower);
            if (Mate != null) Take(Mate);
        }

        public SoldierBrain Thrower { get; }
        public SoldierBrain? Mate { get; }

        /// <summary>A soldier that knows where the enemy is, fighting in the open, turning only when a test says so.</summary>
        public SoldierBrain Add(Vector3 feet, string name)
        {
            var s = Y.Soldier(feet, 180f, name);
            Y.Frame();
            Take(s);
            return s;
        }

        private void Take(SoldierBrain s)
        {
            s.Enabled = false;
            s.state = BrainState.Advance;
            s.Perception!.Learn(Hideout);
            Turning.Add(s);
        }

        /// <summary>Steps <paramref name="seconds"/>, each soldier taking a turn every frame.</summary>
        public void Turns(float seconds)
        {
            for (int i = 0; i < (int)(seconds / Y.FrameTime); i++)
            {
                Y.Frame();
                foreach (var s in Turning)
                {
                    s.Perception!.Sense(s.Eye, -Vector3.UnitZ, Y.FrameTime);
                    if (Grenades.Consider(s)) Yes++;
                }
            }
        }

        public void Dispose() => Y.Dispose();
    }

    [Fact]
    public void An_enemy_that_stays_behind_the_same_cover_gets_a_grenade_aimed_at_him_once_he_has_hidden_long_enough()
    {
        using var r = new Range();
        r.Turns(r.Grenades.hideTime - 0.5f);
        Assert.Empty(r.Throws);

        r.Turns(1f);

        var t = Assert.Single(r.Throws);
        Assert.Same(r.Thrower, t.Thrower);
        Assert.Equal(Hideout, t.Target);
        Assert.Equal(r.Grenades.fuse, t.Fuse);
        Assert.True(r.Grenades.InAir(r.Thrower));
        // Leaving the hand above the thrower, towards the enemy and upwards, over the wall.
        Assert.Equal(r.Thrower.Transform.Position.Z, t.Origin.Z, 3);
        Assert.True(t.Velocity.Z < 0f && t.Velocity.Y > -t.Velocity.Z, "a steep lob over the wall: " + t.Velocity);
    }

    public enum Hold { ComradeNearTarget, InSight, TooNear, TooFar, NotLongEnough, InTheAir, Cooldown, NoListener }

    [Theory]
    [InlineData(Hold.ComradeNearTarget)]
    [InlineData(Hold.InSight)]
    [InlineData(Hold.TooNear)]
    [InlineData(Hold.TooFar)]
    [InlineData(Hold.NotLongEnough)]
    [InlineData(Hold.InTheAir)]
    [InlineData(Hold.Cooldown)]
    [InlineData(Hold.NoListener)]
    public void A_soldier_holds_its_grenade(Hold why)
    {
        float away = why switch { Hold.TooNear => 7f, Hold.TooFar => 21f, _ => 12f };
        // In sight: the wall is low enough for the enemy's eyes to show over it.
        using var r = new Range(away, why == Hold.InSight ? 1f : 2.2f, listen: why != Hold.NoListener,
            squad: why is Hold.InTheAir or Hold.Cooldown);
        float wait = r.Grenades.hideTime + 1f;
        switch (why)
        {
            case Hold.ComradeNearTarget:
                r.Add(Hideout + new Vector3(4f, 0f, 4f), "Comrade");
                break;
            case Hold.NotLongEnough:
                wait = r.Grenades.hideTime - 0.3f;
                break;
            case Hold.InTheAir:
            case Hold.Cooldown:
                // The leader throws first; its mate must wait for that grenade and the cooldown after it.
                r.Turning.Remove(r.Mate!);
                r.Turns(wait);
                var first = Assert.Single(r.Throws);
                Assert.True(r.Grenades.InAir(r.Mate!), "the mate's squad has a grenade in the air");
                r.Turning.Remove(r.Thrower);
                r.Turning.Add(r.Mate!);
                r.Throws.Clear();
                r.Yes = 0;
                wait = first.Fuse - 0.2f;
                if (why == Hold.Cooldown)
                {
                    r.Turns(first.Fuse);
                    r.Grenades.WentOff(first.Id);
                    Assert.False(r.Grenades.InAir(r.Mate!));
                    wait = r.Grenades.cooldown - 1f;
                }
                break;
        }

        r.Turns(wait);

        Assert.Empty(r.Throws);
        Assert.Equal(0, r.Yes);
        if (why != Hold.Cooldown) return;
        // Once the cooldown after the blast is over, the mate throws.
        r.Turns(1.5f);
        Assert.Equal("Mate", Assert.Single(r.Throws).Thrower.Name);
    }

    [Fact]
    public void Soldiers_hold_rather_than_walk_into_the_reach_of_a_live_grenade()
    {
        using var r = new Range();
        r.Turns(r.Grenades.hideTime + 1f);
        var t = Assert.Single(r.Throws);
        float reach = r.Grenades.clearance;
        // (where the soldier stands, relative to the grenade's point; which way it walks) → held back
        var cases = new (Vector3 At, Vector3 Walk, bool Held)[]
        {
            (new(0f, 0f, reach - 1f), -Vector3.UnitZ, true),  // inside its reach, towards it
            (new(0f, 0f, reach - 1f), Vector3.UnitZ, false),  // inside, away from it
            (new(reach - 1f, 0f, 0f), Vector3.UnitX, false),
            (new(0f, 0f, reach + 1f), -Vector3.UnitZ, false), // not yet within its reach
        };
        foreach (var (at, walk, held) in cases)
            Assert.True(r.Grenades.IntoBlast(t.Target + at, walk * 2f) == held, $"at {at} walking {walk}");

        r.Grenades.WentOff(t.Id);
        Assert.False(r.Grenades.IntoBlast(t.Target + new Vector3(0f, 0f, reach - 1f), -Vector3.UnitZ));
    }

    [Fact]
    public void An_enemy_on_the_move_is_never_grenaded()
    {
        using var r = new Range();
        // The enemy is told in a new place every 1.5 s: he never stays long enough at one.
        for (int i = 0; i < 6; i++)
        {
            r.Thrower.Perception!.Learn(Hideout + new Vector3(i % 2 == 0 ? 3f : -3f, 0f, 0f));
            r.Turns(1.5f);
        }
        Assert.Empty(r.Throws);
    }

    [Fact]
    public void A_soldier_left_to_its_own_brain_flushes_an_enemy_hiding_behind_a_wall()
    {
        using var y = new Yard();
        var grenades = y.World.GetSystem<SoldierGrenades>();
        var throws = new List<GrenadeThrow>();
        grenades.Thrown += t => throws.Add(t);
        y.EnemyBehindAWall();
        var s = y.Soldier(new Vector3(0f, 0f, 12f), 180f);
        y.Frame();
        s.Perception!.Learn(Hideout);

        Assert.True(y.Until(() => throws.Count > 0, 20f), "no grenade within 20 s; the soldier is " + s.state + " at " + s.Transform.Position + string.Join("; ", Enumerable.Range(0, s.Trace.Count).Select(i => s.Trace[i].Time.ToString("F1") + " " + s.Trace[i].To + " " + s.Trace[i].Reason)));
        var t = throws[0];
        Assert.True(Yard.Flat(t.Target - Hideout).Length() < 0.01f);
        float from = Yard.Flat(t.Origin - Hideout).Length();
        Assert.InRange(from, grenades.minRange, grenades.maxRange);
    }
}
