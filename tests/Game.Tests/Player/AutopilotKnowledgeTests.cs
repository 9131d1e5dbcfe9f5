using System.Numerics;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;

namespace DuskRaid.Game.Tests.Player;

/// <summary>
/// The test yard (walls, crates, the player at its south end looking north) with one soldier and the bot: what
/// the bot comes to know of the soldier from where it stands.
/// </summary>
internal sealed class BotYardFixture : GameHarness
{
    public BotYardFixture(Vector3 soldierAt) : base(seed: 5, width: 1280, height: 720)
    {
        World.Director.Add("BotYard", w =>
        {
            AiArenaScene.BuildYard(w);
            AiArenaScene.Soldier(w, "Lookout", soldierAt, null, null);
        });
        World.Director.LoadImmediately("BotYard");
        Bot = World.CreateObject("Autopilot").AddComponent<Autopilot>();
        Soldier = World.FindByName("Lookout")!.GetComponent<SoldierBrain>()!;
        Frame();
    }

    public Autopilot Bot { get; }
    public SoldierBrain Soldier { get; }
    public AutopilotSighting Knowledge => Bot.Knowledge(Soldier)!;
}

[Collection(GameStateCollection.Name)]
public class AutopilotKnowledgeTests
{
    // The player stands at (0, -15) looking north (+z); the yard's wall at x -10.5 to -5.5, z -4, stands 2.6 m high.
    [Theory]
    [InlineData("in the open ahead", 0f, -5f, true)]
    [InlineData("behind the high wall", -8f, 0f, false)]
    [InlineData("behind the player", 3f, -19f, false)]
    [InlineData("far off to the side", 15f, -14f, false)]
    public void The_bot_knows_only_a_soldier_it_has_seen(string where, float x, float z, bool known)
    {
        using var f = new BotYardFixture(new Vector3(x, 0f, z));
        f.Run(0.15f);
        Assert.False(f.Knowledge.Reacted(f.Clock.Time), where + ": acted on before the reaction time");
        f.Run(0.25f);
        Assert.True(known == f.Knowledge.Known, where + (known ? ": should be seen" : ": should be unknown"));
        Assert.Equal(known, f.Knowledge.Reacted(f.Clock.Time));
    }

    [Fact]
    public void A_soldier_out_of_sight_is_heard_where_it_fires_from()
    {
        using var f = new BotYardFixture(new Vector3(3f, 0f, -19f));
        f.Run(0.4f);
        Assert.False(f.Knowledge.Known);
        var s = f.Soldier;
        Assert.True(s.Gun!.Trigger(s.Muzzle, s.Muzzle + new Vector3(2f, 0f, 0f)), "the soldier's shot should go off");
        Assert.True(f.Knowledge.Known, "the shot should be heard");
        Assert.True(Vector3.Distance(s.Transform.Position, f.Knowledge.LastKnown) < 0.01f);
        Assert.False(f.Knowledge.Reacted(f.Clock.Time), "heard is not seen");
    }
}
