using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Physics;
using DuskRaid.Game.Tests.State;
using DuskRaid.Game.State;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Player;

/// <summary>
/// A level for the player: a world stepped at 60 frames a second with a fixed seed and real physics, a floor
/// whose top is at y = 0, whatever the test adds to the level, and the player's rig built by the game's own
/// rig builder. The scene is one of the game's level names (so pickups and death behave as in the game),
/// with a controller double on "GameContoller"; sounds go to a recording device.
/// </summary>
internal sealed class PlayerFixture : GameHarness
{
    public const float Dt = DefaultFrameTime;
    public static readonly string[] SceneNames = ["NightP5", "Western", "NightSurvival", "Arena"];

    public PlayerFixture(string scene = "NightP5", Action<World>? level = null, Vector3? at = null, float yaw = 0f,
        PlayerRigOptions? options = null, bool withRig = true, Action<GameManager>? state = null)
        : base(seed: 7, fixedDeltaTime: Dt)
    {
        state?.Invoke(GameManager.Instance);
        Audio = new RecordingAudio();
        World.GetSystem<AudioSystem>().Output = Audio;
        Controls = Controls.Of(World);
        Input = World.GetSystem<InputSystem>();

        foreach (string name in SceneNames)
        {
            World.Director.Add(name, w =>
            {
                Box(w, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
                var holder = w.CreateObject("GameContoller");
                holder.Tag = "GameController";
                if (name != "Arena") Controller = StateFixture.AddController(holder, name switch
                {
                    "NightP5" => ControllerKind.Mission,
                    "Western" => ControllerKind.Western,
                    _ => ControllerKind.Survival,
                });
                level?.Invoke(w);
                if (withRig) Rig = PlayerRig.Build(w, at ?? new Vector3(0f, 0.05f, 0f), yaw, options);
            });
        }
        World.Director.LoadImmediately(scene);
    }

    public RecordingAudio Audio { get; }
    public Controls Controls { get; }
    public InputSystem Input { get; }
    public ControllerDouble? Controller { get; private set; }
    public SceneObject Rig { get; private set; } = null!;

    public SceneObject Player => Rig.Transform.GetChild(0).SceneObject;
    public playercontroller Body => Player.GetComponent<playercontroller>()!;
    public CharacterMover Mover => Player.GetComponent<CharacterMover>()!;
    public playerrotate Yaw => Player.GetComponent<playerrotate>()!;
    public camerarotate Pitch => Body.recoilCamera!.SceneObject.GetComponent<camerarotate>()!;
    public Vector3 Position => Player.Transform.Position;
    public float HorizontalSpeed => new Vector2(Mover.Velocity.X, Mover.Velocity.Z).Length();

    /// <summary>Lets the player drop onto the floor and the first jump delay pass.</summary>
    public void Settle() => Run(2f);

    /// <summary>Holds the movement stick (an on-screen stick: any value from -1 to 1).</summary>
    public void Stick(float h, float v)
    {
        Controls.SetVirtualAxis("Horizontal", h);
        Controls.SetVirtualAxis("Vertical", v);
    }

    public void Hold(string button, bool held = true) => Controls.SetVirtualButton(button, held);

    /// <summary>Presses a button for exactly the next frame.</summary>
    public void Press(string button) => Input.Inject.HoldButton(button, FrameTime * 0.5f);

    /// <summary>Moves the player up by <paramref name="height"/> and runs one frame, after which it is falling.</summary>
    public void Lift(float height)
    {
        Player.Transform.Position += new Vector3(0f, height, 0f);
        Frame();
        Assert.False(Mover.IsGrounded, "lifted player should be falling");
    }

    /// <summary>
    /// From a fall that is about to end, runs the landing frame with the air time the landing sees set to
    /// exactly <paramref name="airTime"/>.
    /// </summary>
    public void LandWithAirTime(float airTime)
    {
        Assert.False(Mover.IsGrounded);
        float before = airTime - Dt;
        while (before + Dt > airTime) before = MathF.BitDecrement(before);
        Body.airTime = before;
        Body.moveDirection.Y = -60f; // the landing happens in this very frame
        Frame();
        Assert.True(Mover.IsGrounded, "the player should have landed");
    }

    /// <summary>Runs frames until the player stands again (at most two seconds).</summary>
    public void UntilGrounded()
    {
        for (int i = 0; i < 120 && !Mover.IsGrounded; i++) Frame();
        Assert.True(Mover.IsGrounded, "the player should have landed");
    }

    public static SceneObject Box(World w, string name, Vector3 centre, Vector3 size, bool trigger = false)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = centre;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return o;
    }
}

/// <summary>A sound device that keeps a list of the clips it was asked to start.</summary>
internal sealed class RecordingAudio : IAudioOutput
{
    private int _next;

    // Room enough that recording never allocates during a test (the allocation test counts every byte).
    public List<AudioClip> Started { get; } = new(4096);

    public bool IsAvailable => true;

    public int Starts(AudioClip? clip)
    {
        int n = 0;
        foreach (var c in Started)
            if (ReferenceEquals(c, clip)) n++;
        return n;
    }

    public int StartVoice(AudioClip clip, bool loop, float volume, float pitch, float pan)
    {
        Started.Add(clip);
        return ++_next;
    }

    public void UpdateVoice(int voice, float volume, float pitch, float pan) { }
    public void PauseVoice(int voice) { }
    public void ResumeVoice(int voice) { }
    public void StopVoice(int voice) { }
    public void Update() { }
}

/// <summary>Stands in for the weapon inventory.</summary>
public sealed class InventoryDouble : Component, IWeaponInventory
{
    public List<int> Picked { get; } = new();
    public bool hideweapons { get; set; }
    public void PickAmmo(int amount) => Picked.Add(amount);
}
