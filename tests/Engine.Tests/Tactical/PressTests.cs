using System.Numerics;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>A soldier behind a low wall far from an enemy that stays where he is: it closes in only on one that keeps quiet.</summary>
public class PressTests
{
    [Theory]
    [InlineData(false, true)]  // a still, quiet enemy is hiding: the soldier leaves its far cover and closes in
    [InlineData(true, false)]  // one that keeps firing is fighting back: the soldier keeps its cover
    public void A_soldier_closes_in_on_a_far_enemy_that_stays_put_and_keeps_quiet(bool firing, bool closesIn)
    {
        using var y = new Yard();
        y.Wall(-3f, 5f, 3f, 0.4f, 1.3f); // low cover about 22 m from the enemy, the only cover there is
        y.Wall(3f, 5f, 3f, 0.4f, 1.3f);
        var enemy = y.Enemy(new Vector3(0f, 0f, -17f));
        var soldier = y.Soldier(new Vector3(-2f, 0f, 12f), 180f);
        soldier.Perception!.Learn(enemy.Transform.Position);

        float nearest = float.MaxValue;
        for (int i = 0; i < (int)(40f / y.FrameTime); i++)
        {
            if (firing && i % (int)(2f / y.FrameTime) == 0) y.Tactical.Noise(enemy.Transform.Position, 60f);
            y.Frame();
            nearest = MathF.Min(nearest, Vector3.Distance(Yard.Flat(soldier.Transform.Position), Yard.Flat(enemy.Transform.Position)));
        }

        if (closesIn) Assert.InRange(nearest, 0f, 15f);
        else Assert.InRange(nearest, 19f, 30f);
    }
}
