/*
 * Checks that the cameras, voices and HUD of the player built by PlayerFixture sit where lookups
 * by name, tag or child index expect them, so a renamed or reordered piece of the rig shows up
 * here. A second test starts the player inside a ladder that has no end points and counts the
 * warning. Both read their results only after frames have run, and dispose their fixture on
 * leaving.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Physics;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Tests.Player;

/// <summary>What the rest of the game finds on the rig by name, tag and child index.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RigTests
{
    [Fact]
    public void The_rig_offers_the_player_cameras_voices_and_hud_where_the_game_looks_for_them()
    {
        using var f = new PlayerFixture(yaw: 45f);
        f.Frame();
        var rig = f.Rig.Transform;

        Assert.Same(f.Player, f.World.FindByName("playerController"));
        Assert.Same(f.Player, f.World.FindWithTag("Player"));
        Assert.Equal(45f, MathX.ToEuler(f.Player.Transform.Rotation).Y, 2);
        Assert.NotNull(f.Player.GetComponent<pushbodies>());
        Assert.Contains(f.Player.Components, c => c is Collider { IsTrigger: true });

        var main = f.World.GetSystem<RenderSystem>().MainCamera!;
        Assert.Equal("Main Camera", main.Name);
        Assert.NotNull(main.SceneObject.GetComponent<AudioListener>());
        // The main camera leaves out the weapon layer's bit and the weapon camera below takes that
        // bit alone, so the two never draw the same layer.
        Assert.Equal(0, main.CullingMask & (1 << PlayerRig.WeaponLayer));

        var weaponView = f.Player.Transform.GetChild(0).GetChild(0).GetChild(0); // hidden at death
        var weaponCamera = weaponView.SceneObject.GetComponent<Camera>()!;
        Assert.True(weaponCamera.Depth > main.Depth);
        Assert.Equal(CameraClearMode.DepthOnly, weaponCamera.ClearMode);
        Assert.Equal(1 << PlayerRig.WeaponLayer, weaponCamera.CullingMask);
        Assert.NotEqual(main.FieldOfView, weaponCamera.FieldOfView);
        Assert.Same(f.Body.weaponroot, weaponView.GetChild(0));
        Assert.NotNull(f.Body.weaponanimator);
        Assert.NotNull(f.Body.headanimator);
        Assert.NotNull(f.Body.recoilCamera!.SceneObject.GetComponent<camerarotate>());
        Assert.Same(f.Body.recoilCamera, f.Body.mycamera);
        Assert.Equal(1.75f, f.Body.mycamera!.LocalPosition.Y, 3);

        var voices = f.Body.voices!.Transform;
        // Child 12, the low-health voice read below, exists only with at least 13 children.
        Assert.True(voices.ChildCount >= 13);
        Assert.Same(Sounds.Death, voices.GetChild(7).SceneObject.GetComponent<AudioSource>()!.Clip);
        Assert.Same(Sounds.LowHealth, voices.GetChild(12).SceneObject.GetComponent<AudioSource>()!.Clip);
        Assert.True(f.Body.hurtsounds.Count >= 2);

        // Child order matters: a new child placed ahead of these two would shift their indices.
        Assert.Equal("HUD", rig.GetChild(1).SceneObject.Name);
        Assert.Same(f.Body.CF2, rig.GetChild(2).SceneObject);
        Assert.True(f.Body.healthtext!.Transform.IsChildOf(rig.GetChild(1)));
        Assert.True(f.Body.Hunger!.Transform.IsChildOf(rig.GetChild(1)));
        Assert.Equal(100, f.Body.Hunger_time);
        Assert.Equal(10f, f.Body.falldamage);
        Assert.Same(Textures.Vignette, f.Body.painflashtexture!.Sprite);
        Assert.Equal(0, f.Warnings("playercontroller on"));
    }

    [Fact]
    public void A_ladder_without_its_points_is_reported_once_and_does_nothing()
    {
        // Centred at y = 5 and 12 high, the box spans y from -1 to 11, so a player starting at y =
        // 1 is inside the trigger at once.
        using var f = new PlayerFixture(level: w =>
            PlayerFixture.Box(w, "Ladder", new Vector3(0f, 5f, 0f), new Vector3(4f, 12f, 4f), trigger: true)
                .AddComponent<Ladder>(), at: new Vector3(0f, 1f, 0f));
        f.Run(1f);
        Assert.False(f.Body.climbladder);
        // A full second has passed inside the volume, so a warning logged per frame would count
        // far above 1.
        Assert.Equal(1, f.Warnings("ladderTop or ladderBottom is not set"));
    }
}
