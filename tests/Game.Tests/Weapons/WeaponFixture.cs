using DuskRaid.Engine;
using DuskRaid.Engine.Platform;
using DuskRaid.Game.Player;
using DuskRaid.Game.State;
using DuskRaid.Game.Tests.Player;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons;

/// <summary>
/// The player's rig with its weapons in a test level (a floor, and whatever the test adds), stepped at 60 frames
/// a second: the chosen guns, the inventory, the shot resolver at the eye. Preferences are an in-memory store the
/// test may fill before the rig is built.
/// </summary>
internal sealed class WeaponFixture : IDisposable
{
    public WeaponFixture(int gun1 = 1, int gun2 = 3, Action<World>? level = null, Action<PreferenceStore>? prefs = null, string scene = "NightP5",
        Action<GameManager>? state = null)
    {
        Player = new PlayerFixture(scene, w =>
        {
            prefs?.Invoke(GameServices.Of(w).Preferences);
            level?.Invoke(w);
        }, options: new PlayerRigOptions { Weapons = true }, state: g =>
        {
            g.Gun1 = gun1;
            g.Gun2 = gun2;
            state?.Invoke(g);
        });
        Inventory = Player.Player.GetComponent<weaponselector>()!;
        Resolver = Player.World.FindComponent<raycastfire>()!;
    }

    public PlayerFixture Player { get; }
    public PreferenceStore Prefs => Player.Preferences;
    public World World => Player.World;
    public weaponselector Inventory { get; }
    public raycastfire Resolver { get; }

    public SceneObject Weapons => Player.Rig.Transform.Find("playerController/recoilCamera/head/WeaponCamera/weaponroot/arms/weapons")!.SceneObject;

    /// <summary>The gun of that number on the rig.</summary>
    public genericShooter Gun(int number) => Weapons.Transform.GetChild(number).SceneObject.GetComponent<genericShooter>()!;

    public genericShooter Shown => Gun(Inventory.previousWeapon);

    public void Frame() => Player.Frame();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Player.Frame();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / PlayerFixture.Dt));

    /// <summary>Runs frames until the shown gun has finished its ready motion.</summary>
    public void UntilReady()
    {
        Frames(2);
        for (int i = 0; i < 120 && Shown.myanimation!.IsPlaying(); i++) Frame();
    }

    public void Hold(string button, bool held = true) => Player.Hold(button, held);

    public void Dispose() => Player.Dispose();
}
