/*
 * Plays short headless runs through HostRun and reads back what they tell about the soldiers: the
 * JSON report written for the run, and the trace file with one JSON object per line. Each script
 * only sets when the run quits, so the player gets no other input. The tests cover the fields of
 * each soldier, the spacing of the trace, the placing in the yard, and a trace that cannot be
 * written.
 */
using System.Text.Json;

namespace DuskRaid.Game.Tests.EndToEnd;

/// <summary>The soldiers as the run report and the half-second trace tell them to whoever watches from outside.</summary>
[Collection(GameStateCollection.Name)]
public class EnemyReportTests
{
    [Fact]
    public void A_fight_reports_its_living_soldiers_and_traces_them_every_half_second()
    {
        using var run = new HostRun();
        string trace = Path.Combine(run.Dir, "enemies.jsonl");
        Assert.Equal(0, run.Run("at 12 quit\n", "--scene", "NightP5", "--level", "3", "--enemy-trace", trace));

        var enemies = run.Report.GetProperty("enemies");
        // At least one soldier has to be alive at the end, or the checks in the loop would pass
        // without looking at anything.
        Assert.InRange(enemies.GetArrayLength(), 1, 20);
        var states = new HashSet<string>();
        var serials = new HashSet<int>();
        // The report's own time bounds every spawn time from above.
        float gameTime = run.Report.GetProperty("gameTime").GetSingle();
        foreach (var e in enemies.EnumerateArray())
        {
            Assert.False(string.IsNullOrEmpty(e.GetProperty("name").GetString()));
            // The lower bound is above zero, so a dead soldier left in the list fails here.
            Assert.InRange(e.GetProperty("health").GetSingle(), 0.01f, 10_000f);
            foreach (string axis in new[] { "x", "y", "z" }) Assert.True(float.IsFinite(e.GetProperty(axis).GetSingle()));
            states.Add(e.GetProperty("state").GetString()!);
            // The getters throw when a property is missing or is not a boolean, so reading and
            // discarding the value is the whole check.
            _ = e.GetProperty("inCover").GetBoolean();
            _ = e.GetProperty("seesPlayer").GetBoolean();
            Assert.True(e.GetProperty("squad").ValueKind is JsonValueKind.Null or JsonValueKind.String);
            _ = (e.GetProperty("headSeen").GetBoolean(), e.GetProperty("chestSeen").GetBoolean(), e.GetProperty("reloading").GetBoolean());
            Assert.InRange(e.GetProperty("rounds").GetInt32(), 0, 200);
            Assert.InRange(e.GetProperty("spawnedAt").GetDouble(), 0.0, gameTime);
            // Add returns false for a value already in the set, which is how a repeated serial
            // shows.
            Assert.True(serials.Add(e.GetProperty("serial").GetInt32()), "two soldiers share a serial");
        }
        Assert.True(serials.Min() >= 1);
        Assert.DoesNotContain("", states);

        var lines = File.ReadAllLines(trace);
        // 12 s at two lines a second is 24, with two lines of slack either way.
        Assert.InRange(lines.Length, 22, 26); // 12 s of game time, a line every half second
        // Starting below zero lets a first line at time 0 pass, since 0 is more than -1 + 0.49.
        double last = -1;
        foreach (string line in lines)
        {
            var root = JsonDocument.Parse(line).RootElement;
            double t = root.GetProperty("gameTime").GetDouble();
            // This sets only the least gap, with 0.01 s of tolerance; gaps that are too long show
            // up as too few lines above.
            Assert.True(t >= last + 0.49, $"trace lines {last} and {t} are closer than half a second");
            last = t;
            Assert.Equal(JsonValueKind.Array, root.GetProperty("enemies").ValueKind);
            var player = root.GetProperty("player");
            Assert.True(player.GetProperty("alive").GetBoolean());
            Assert.InRange(player.GetProperty("z").GetSingle(), -40f, 40f);
            Assert.True(root.GetProperty("comradeHits").GetInt32() >= 0 && root.GetProperty("flanks").GetInt32() >= 0);
        }
    }

    [Fact]
    public void The_test_yard_places_as_many_soldiers_as_asked_apart_on_open_ground_and_its_own_five_by_default()
    {
        // Each run has its own block because HostRun resets the state of the whole process when
        // created and when disposed, so the first must be gone before the second starts.
        using (var run = new HostRun())
        {
            Assert.Equal(0, run.Run("at 0.5 quit\n", "--scene", "AiArena", "--soldiers", "50"));
            var enemies = run.Report.GetProperty("enemies").EnumerateArray().ToList();
            Assert.Equal(50, enemies.Count);
            var feet = enemies.Select(e => (X: e.GetProperty("x").GetSingle(), Y: e.GetProperty("y").GetSingle(), Z: e.GetProperty("z").GetSingle())).ToList();
            foreach (var p in feet)
            {
                Assert.True(MathF.Abs(p.X) < 19.5f && MathF.Abs(p.Z) < 19.5f, $"a soldier at {p} is outside the yard");
                Assert.True(MathF.Abs(p.Y) < 0.2f, $"a soldier at {p} is not on the ground (on a crate or in a wall)");
            }
            // Every pair is compared once, 1225 pairs for 50 soldiers. The distance is squared and
            // ignores height, so 0.5 means about 0.71 apart on the ground.
            for (int i = 0; i < feet.Count; i++)
                for (int j = i + 1; j < feet.Count; j++)
                    Assert.True(MathF.Pow(feet[i].X - feet[j].X, 2) + MathF.Pow(feet[i].Z - feet[j].Z, 2) > 0.5f, $"two soldiers stand at {feet[i]} and {feet[j]}");
        }
        using (var run = new HostRun())
        {
            Assert.Equal(0, run.Run("at 0.5 quit\n", "--scene", "AiArena"));
            Assert.Equal(5, run.Report.GetProperty("enemies").GetArrayLength());
        }
    }

    [Fact]
    public void A_menu_has_no_soldiers_and_an_unwritable_trace_fails_the_run()
    {
        using var run = new HostRun();
        // HostRun creates only its own folder, so this subfolder does not exist and the trace file
        // cannot be opened there.
        string trace = Path.Combine(run.Dir, "no-such-folder", "enemies.jsonl");
        Assert.Equal(1, run.Run("at 1 quit\n", "--enemy-trace", trace));
        // The report is still written when the run fails, and without soldiers to tell of it holds
        // null, not an empty array.
        Assert.Equal(JsonValueKind.Null, run.Report.GetProperty("enemies").ValueKind);
        Assert.Contains("cannot write the enemy trace", File.ReadAllText(Path.Combine(run.DataDir, "dusk-raid.log")));
    }
}
