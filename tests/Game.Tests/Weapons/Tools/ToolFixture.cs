/*
 * Puts the hand tools on a rig that already carries the firearm families and stands a
 * damage-recording board ahead of the player. The level callback fills Board and Target while the
 * family fixture is being built; the constructor then adds the tools and steps the world until the
 * shown gun is ready. Input, stepping, lookup and disposal pass on to the fixtures below.
 */
using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Game.Player;
using DuskRaid.Game.SceneData;
using DuskRaid.Game.Tests.Player;
using DuskRaid.Game.Tests.Weapons.Families;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Tests.Weapons.Tools;

/// <summary>
/// The rig of the firearm families' fixture with the hand tools added too, and a range target (a wide board)
/// <c>reach</c> metres ahead.
/// </summary>
internal sealed class ToolFixture : IDisposable
{
    public ToolFixture(float reach = 6f, Action<World>? level = null)
    {
        Families = new FamilyFixture(w =>
        {
            // The position is the board's centre and it is 0.4 deep, so the near face stands 0.2
            // short of reach: 1.8 for a reach of 2.
            Board = PlayerFixture.Box(w, "board", new Vector3(0f, 1.5f, reach), new Vector3(12f, 6f, 0.4f));
            Target = Board.AddComponent<RangeTarget>();
            level?.Invoke(w);
        });
        ToolFamilies.AddTo(Weapons.Player.Rig);
        Weapons.UntilReady();
    }

    public FamilyFixture Families { get; }
    public WeaponFixture Weapons => Families.Weapons;
    public SceneObject Board { get; private set; } = null!;
    public RangeTarget Target { get; private set; } = null!;
    public World World => Weapons.World;
    public weaponselector Inventory => Weapons.Inventory;

    public T Tool<T>(int number) where T : genericShooter => Families.Gun<T>(number);

    public T Take<T>(int number) where T : genericShooter => Families.Take<T>(number);

    public void Frame() => Weapons.Frame();

    public void Seconds(float s) => Weapons.Seconds(s);

    public void Hold(string button, bool held = true) => Weapons.Hold(button, held);

    /// <summary>One frame with the button down, then up again.</summary>
    public void Tap(string button)
    {
        Hold(button);
        Frame();
        Hold(button, false);
        // Steps once with the button up, so that a following Tap counts as a new press.
        Frame();
    }

    public float Until(Func<bool> done, float limit = 10f) => Families.Until(done, limit);

    public void Dispose() => Families.Dispose();
}
