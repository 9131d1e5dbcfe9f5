/*
 * Builds a moonlit yard with one row of posed soldiers for looking at their bodies. Build sets the
 * render settings, then makes the lights, ground, back wall and camera, and last the soldiers,
 * handing each dressed body with the name of its act to a single LineupDirector. From then on the
 * director does the work: in OnFrame it advances one clock shared by the whole row and writes
 * speed, stance or one-time events into each body. The act names are plain strings, so the table
 * in Build and the switch in OnFrame must agree.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// A showcase of the enemy soldiers under the night compound's light: a line of riflemen and captains idling,
/// walking, running, kneeling, aiming, leaning, firing and flinching, and two who are shot and fall as ragdolls.
/// Start it with <c>--scene SoldierLineup</c> for screenshots of the bodies.
/// </summary>
public sealed class SoldierLineupScene : ISceneBuilder
{
    public const string SceneName = "SoldierLineup";

    public string Name => SceneName;

    public void Build(World world)
    {
        var s = world.GetSystem<RenderSystem>().Settings;
        s.AmbientColor = new Color(0.2f, 0.22f, 0.3f);
        s.FogEnabled = true;
        s.FogMode = FogMode.Linear;
        // Same colour as the sky's horizon below, so distant ground fades into the sky without a
        // visible edge.
        s.FogColor = new Color(0.13f, 0.15f, 0.21f);
        s.FogStart = 14f;
        s.FogEnd = 70f;
        s.SkyTopColor = new Color(0.015f, 0.025f, 0.06f);
        s.SkyHorizonColor = new Color(0.13f, 0.15f, 0.21f);
        s.SunColor = Color.Black;
        s.StarDensity = 0.35f;
        s.MoonDirection = Vector3.Normalize(new Vector3(0.5f, 0.45f, 0.75f));
        s.MoonColor = new Color(0.9f, 0.92f, 0.86f);
        s.MoonSize = 1.6f;

        var moon = world.CreateObject("Moonlight");
        // The vector points towards the light's source and is negated to give the way the light
        // travels. It comes from the camera's side of the row, while the moon drawn in the sky
        // stands beyond the wall.
        moon.Transform.Rotation = MathX.LookRotation(-Vector3.Normalize(new Vector3(-0.6f, 0.6f, -0.5f)));
        var moonLight = moon.AddComponent<Light>();
        moonLight.Kind = LightKind.Directional;
        moonLight.Color = new Color(0.55f, 0.64f, 0.86f);
        moonLight.Intensity = 0.55f;

        var ground = world.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Plane(60f, 60f, 20f);
            r.Material = new Material(new Color(0.6f, 0.62f, 0.68f), Textures.Ground);
        });
        ground.Transform.Position = Vector3.Zero;
        // The ground mesh is only drawn; this separate box is what bodies can land on. Centred at
        // y = -0.5 and 1 high, it has its top at y = 0, level with the mesh.
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

        for (int i = -2; i <= 2; i++)
        {
            var wall = world.CreateObject("Wall");
            wall.Transform.Position = new Vector3(i * Models.WallLength, 0f, 4.5f);
            wall.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Models.WallSegment;
                r.Material = new Material(new Color(0.6f, 0.62f, 0.68f), Textures.Concrete);
            });
        }
        Lamp(world, new Vector3(-4.5f, 0f, 3.6f));
        Lamp(world, new Vector3(4.5f, 0f, 3.6f));

        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 1.35f, -4.6f);
        camera.Transform.LookAt(new Vector3(0f, 0.95f, 0.5f));
        camera.AddComponent<Camera>().FieldOfView = 58f;

        var director = world.CreateObject("Lineup").AddComponent<LineupDirector>();
        (SoldierLook Look, string Act)[] line =
        {
            (SoldierLook.Rifleman, "idle"), (SoldierLook.Rifleman, "walk"), (SoldierLook.Captain, "run"),
            (SoldierLook.Rifleman, "crouch"), (SoldierLook.Rifleman, "aim"), (SoldierLook.Captain, "fire"),
            (SoldierLook.Rifleman, "lean"), (SoldierLook.Captain, "hit"), (SoldierLook.Rifleman, "fall"),
        };
        for (int i = 0; i < line.Length; i++)
        {
            var soldier = world.CreateObject("Soldier " + line[i].Act);
            // Centres the row on x = 0 whatever its length: with nine entries, i = 0 gives -4.6, i
            // = 4 gives 0 and i = 8 gives 4.6.
            float x = (i - (line.Length - 1) * 0.5f) * 1.15f;
            soldier.Transform.Position = new Vector3(x, 0f, i % 2 == 0 ? 0.6f : 0f);
            // Half a turn plus 0.5, 0.65 or 0.8 radians, repeating every three soldiers so that
            // neighbours don't stand parallel.
            soldier.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + 0.65f + 0.15f * (i % 3 - 1));
            director.Add(SoldierModels.Dress(soldier, line[i].Look), line[i].Act);
        }
    }

    private static void Lamp(World world, Vector3 at)
    {
        var post = world.CreateObject("LampPost");
        post.Transform.Position = at;
        post.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        post.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Models.LampPost;
            r.Material = new Material(Color.White, Textures.White);
        });
        var light = world.CreateObject("LampLight");
        // The light is not a child of the post, so the post's half turn is applied by hand:
        // turning about Y flips the sign of Z. Change the post's rotation and this offset must
        // change too.
        light.Transform.Position = at + new Vector3(0f, Models.LampPostLight.Y, -Models.LampPostLight.Z);
        var l = light.AddComponent<Light>();
        l.Color = new Color(1f, 0.74f, 0.42f);
        l.Intensity = 2.2f;
        l.Range = 11f;
    }
}

/// <summary>Plays each soldier of the lineup its act: what a brain would write into the body every frame.</summary>
public sealed class LineupDirector : Component
{
    private readonly List<(JointedSoldierBody Body, string Act)> _soldiers = new();
    private float _time;

    /// <summary>
    /// An act without a case in OnFrame, such as "idle", leaves the body untouched.
    /// </summary>
    public void Add(JointedSoldierBody body, string act) => _soldiers.Add((body, act));

    protected override void OnFrame()
    {
        // Both ends of this frame's time step are kept, so timed events fire on the frame that
        // passes their moment, at any frame rate.
        float before = _time;
        _time += Clock.DeltaTime;
        foreach (var (body, act) in _soldiers)
        {
            // Once a body is a ragdoll, no more pose values or events are written into it.
            if (body.IsRagdoll) continue;
            switch (act)
            {
                case "walk": body.Speed = 1.5f; break;
                case "run": body.Speed = 4.2f; break;
                case "crouch": body.Crouched = true; break;
                case "aim": body.Aiming = true; break;
                case "lean":
                    body.Aiming = true;
                    body.Lean = 1f;
                    break;
                case "fire":
                    body.Aiming = true;
                    if (Crossed(before, _time, 0.35f)) body.Fired();
                    break;
                case "hit":
                    if (Crossed(before, _time, 1.3f)) body.Hit(-body.Transform.Forward, 30f);
                    break;
                case "fall":
                    body.Aiming = true;
                    // True on a single frame, as the clock passes 1.6 seconds, so the death is
                    // sent once. The push is backwards, applied 0.3 above the spine part's
                    // position.
                    if (before < 1.6f && _time >= 1.6f)
                    {
                        var chest = body.Part(SoldierBone.Spine)!.Transform.Position + new Vector3(0f, 0.3f, 0f);
                        body.Died(body.Transform.Forward * -70f, chest);
                    }
                    break;
            }
        }
    }

    /// <summary>True when a beat of <paramref name="period"/> seconds fell between the two times.</summary>
    private static bool Crossed(float before, float now, float period) => MathF.Floor(before / period) != MathF.Floor(now / period);
}
