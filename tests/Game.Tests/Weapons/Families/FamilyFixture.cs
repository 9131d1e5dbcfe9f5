using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Game.Tests.Player;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons.Families;

/// <summary>
/// The player's rig with the firearm families added, a wall 15 m ahead to shoot at, and a way to bring any
/// family into the hands through the inventory's own switch.
/// </summary>
internal sealed class FamilyFixture : IDisposable
{
    public FamilyFixture(Action<World>? level = null)
    {
        Weapons = new WeaponFixture(level: w =>
        {
            Wall = PlayerFixture.Box(w, "wall", new Vector3(0f, 1.5f, 15f), new Vector3(30f, 6f, 1f));
            level?.Invoke(w);
        });
        FirearmFamilies.AddTo(Weapons.Player.Rig);
        Weapons.UntilReady();
    }

    public WeaponFixture Weapons { get; }
    public SceneObject Wall { get; private set; } = null!;
    public World World => Weapons.World;

    public T Gun<T>(int number) where T : genericShooter => Weapons.Inventory.Weapons[number]!.SceneObject.GetComponent<T>()!;

    /// <summary>Switches to weapon <paramref name="number"/> and waits out its ready motion.</summary>
    public T Take<T>(int number) where T : genericShooter
    {
        Weapons.Inventory.SelectWeapon(number);
        Weapons.Seconds(0.6f);
        Assert.Equal(number, Weapons.Inventory.previousWeapon);
        var gun = Gun<T>(number);
        Until(() => !gun.myanimation!.IsPlaying(), 2f);
        return gun;
    }

    public void Frame() => Weapons.Frame();

    public void Seconds(float s) => Weapons.Seconds(s);

    public void Hold(string button, bool held = true) => Weapons.Hold(button, held);

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="limit"/> seconds); the seconds it took.</summary>
    public float Until(Func<bool> done, float limit = 10f)
    {
        int frames = 0;
        while (!done())
        {
            Assert.True(frames * PlayerFixture.Dt < limit, "timed out");
            Frame();
            frames++;
        }
        return frames * PlayerFixture.Dt;
    }

    public void Dispose() => Weapons.Dispose();
}
