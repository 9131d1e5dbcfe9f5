/*
 * Checks two skills against an enemy that is hard to reach: working round him as a squad, and
 * pointing the rifle at the right height. Both tests step a Yard frame by frame and gather what
 * they see on the way, since the moments that matter are brief, and judge the result after the
 * loop. The flanking test compares the directions from which holder and flanker face the enemy;
 * the aiming test compares the body's pitch with one worked out from positions.
 */
using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Kits.Tactical.Body;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>Squad mates working round an enemy that holds behind a wall, and soldiers aiming up at an enemy above them.</summary>
public class SquadTacticsTests
{
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void A_squad_mate_flanks_an_enemy_hidden_from_the_front_and_sees_it_from_the_side()
    {
        using var y = new Yard();
        var enemy = y.EnemyBehindAWall();
        var holder = y.Soldier(new Vector3(-2f, 0f, 12f), 180f, "Holder");
        var flanker = y.Soldier(new Vector3(2f, 0f, 12f), 180f, "Flanker");
        // Far longer than the 30 s watched, so the holder stays put, while a flank chance of 1
        // takes the luck out of the flanker's choice.
        holder.timings.advanceAfter = 1000f; // holds its first cover
        flanker.timings.flankChance = 1f;
        var captain = holder.SceneObject.AddComponent<SquadCaptain>();
        var mate = flanker.SceneObject.AddComponent<FormationFollower>();
        captain.squadMembers = new[] { mate };
        y.Run(0.2f);
        Assert.False(holder.Perception!.InSight || flanker.Perception!.InSight, "the wall should hide the enemy from the squad");
        // Neither soldier has the enemy in sight, so this alarm is what tells the squad where he
        // is.
        captain.Alarm(enemy.Transform.Position);

        var enemyAt = enemy.Transform.Position;
        bool flanked = false, holderSaw = false;
        Vector3 seenFrom = default;
        // The default vector stands for "not seen yet"; setting seenFrom ends the loop at the
        // first sighting.
        for (int i = 0; i < (int)(30f / y.FrameTime) && seenFrom == default; i++)
        {
            y.Frame();
            flanked |= flanker.state == BrainState.Flank;
            holderSaw |= holder.Perception!.InSight;
            // Counts only a sighting made from cover after a flank, with the reaction time over.
            if (flanked && flanker.state == BrainState.FireFromCover && flanker.Perception!.CanSee) seenFrom = flanker.Transform.Position;
        }

        Assert.True(flanked, "the squad mate never flanked; it is " + flanker.state);
        Assert.NotEqual(default, seenFrom);
        Assert.False(holderSaw, "the soldier that held should not have seen the enemy");
        Assert.False(y.Blocked(seenFrom + Vector3.UnitY * 1.6f, enemyAt + Vector3.UnitY * 1.6f), "the flanker's line to the enemy is blocked");
        // It came round the side: its line to the enemy makes a wide angle with the holder's.
        var fromFlank = Vector3.Normalize(Flat(seenFrom - enemyAt));
        var fromFront = Vector3.Normalize(Flat(holder.Transform.Position - enemyAt));
        // The dot product of two unit vectors is the cosine of the angle between them, so a
        // smaller value means a wider angle. The limit is about 0.64: 40 degrees gives 0.77 and
        // fails, 90 gives 0 and passes.
        Assert.True(Vector3.Dot(fromFlank, fromFront) < MathF.Cos(50f * MathX.Deg2Rad),
            $"the flanker sees the enemy from {seenFrom}, hardly aside of the holder at {holder.Transform.Position}");
        Assert.True(y.Blocked(holder.Eye, enemyAt + Vector3.UnitY * 1.6f), "the holder should still be hidden from the enemy");
        // The flanker's cover hides it from the enemy while it does not peek.
        Assert.NotNull(flanker.Cover);
        Assert.True(flanker.CoverHides(flanker.Cover!, enemyAt));
    }

    [Theory]
    [InlineData(4f, 1)]   // enemy on a roof: the rifle points up
    [InlineData(0f, 0)]   // enemy on the ground: it stays about level
    public void A_soldier_aims_its_rifle_up_at_an_enemy_above_it(float roof, int sign)
    {
        using var y = new Yard();
        // Centred at half its height, so its top is at the height where the enemy stands: 2 m and
        // 4 m for the raised case.
        if (roof > 0f) y.Block("Roof", new Vector3(0f, roof * 0.5f, -10f), new Vector3(3f, roof, 3f));
        var enemy = y.Enemy(new Vector3(0f, roof, -10f));
        JointedSoldierBody? body = null;
        var soldier = Soldiers.Build(y.World, new Vector3(0f, 0f, 2f), 180f, new SoldierOptions
        {
            Dress = root =>
            {
                var o = y.World.CreateObject("Body", root.Transform);
                o.Layer = Yard.HitBoxLayer;
                body = o.AddComponent<JointedSoldierBody>(b => b.Figure = new SoldierFigure());
            },
        }).GetComponent<SoldierBrain>()!;
        float steepest = 0f;
        var aimAt = enemy.Transform.Position + Vector3.UnitY * y.Tactical.Settings.TargetAimHeight;
        for (int i = 0; i < (int)(8f / y.FrameTime); i++)
        {
            y.Frame();
            // Skips frames in which the rifle is still coming up, as a half-blended pose would not
            // match the wanted pitch.
            if (!body!.Aiming || !soldier.Perception!.CanSee || body.Poser!.Aim < 0.95f) continue;
            // Rise over level distance: 4 m up at 12 m gives about 0.32 rad, before the difference
            // between eye and aim height.
            float want = MathF.Atan2(aimAt.Y - soldier.Eye.Y, Vector3.Distance(Flat(aimAt), Flat(soldier.Eye)));
            Assert.InRange(body.AimPitch, want - 0.05f, want + 0.05f);
            // The height part of a unit vector is the sine of its pitch; the clamp keeps rounding
            // just past 1 from giving NaN.
            float up = MathF.Asin(Math.Clamp(body.Muzzle!.Forward.Y, -1f, 1f));
            // Compares sizes but keeps the sign, so a rifle pointing down cannot pass for one
            // pointing up.
            if (MathF.Abs(up) > MathF.Abs(steepest)) steepest = up;
        }
        if (sign > 0) Assert.True(steepest > 0.2f, $"the rifle rose only {steepest:0.00} rad");
        else Assert.InRange(steepest, -0.12f, 0.12f);
    }
}
