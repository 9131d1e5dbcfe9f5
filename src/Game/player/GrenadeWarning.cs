using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Enemies;

namespace DuskRaid.Game.Player;

/// <summary>
/// Warns of a soldier's grenade: while one is live within <see cref="near"/> metres of the player, a grenade badge (its
/// rim in the HUD palette's grenade colour) on
/// a ring round the crosshair, its tip toward the grenade (up is ahead, right is to the right, down is behind),
/// following it as it flies and rolls and as the player turns; it blinks faster as the fuse burns down and goes
/// when the grenade goes off. Up to <see cref="SlotCount"/> grenades show at once.
/// </summary>
public sealed class GrenadeWarning : Component
{
    public const int SlotCount = 4;

    /// <summary>Radius of the ring the badges stand on, in reference pixels: outside the ring of the damage arcs.</summary>
    public const float RingRadius = 172f;

    public playercontroller? player;
    public Image?[] badges = new Image?[SlotCount];

    /// <summary>Grenades farther than this from the player, in metres, are not shown.</summary>
    public float near = 12f;

    [NotCopied] private EnemyGrenades? _grenades;
    [NotCopied] private bool _looked;
    [NotCopied] private readonly HudRing _ring = new();
    private readonly float[] _angle = new float[SlotCount];

    /// <summary>Badges showing now.</summary>
    public int ShownCount { get; private set; }

    /// <summary>The direction of a shown badge, in degrees clockwise from ahead (NaN for a slot not showing).</summary>
    public float AngleOf(int slot) => slot < ShownCount ? _angle[slot] : float.NaN;

    protected override void OnStart() => _ = GrenadeIcons.Of(0, HudPalette.Of(World)); // every direction's picture is made now

    protected override void OnLateFrame()
    {
        if (!_looked || (_grenades != null && !_grenades.IsAlive))
        {
            _looked = true;
            _grenades = World.FindComponent<EnemyGrenades>();
        }
        int shown = 0;
        var live = _grenades?.Live;
        if (player != null && live != null)
        {
            var body = player.Transform;
            for (int i = 0; i < live.Count && shown < SlotCount; i++)
            {
                var g = live[i];
                if (!g.Live || Vector3.DistanceSquared(g.Transform.Position, body.Position) > near * near) continue;
                _angle[shown] = PlayerMath.Bearing(body, g.Transform.Position);
                Draw(shown, _angle[shown], g.FuseLeft);
                shown++;
            }
        }
        ShownCount = shown;
        for (int i = shown; i < SlotCount; i++) Idle(i);
    }

    private void Draw(int slot, float degrees, float fuseLeft)
    {
        var img = badges[slot];
        if (img == null) return;
        int step = FeedbackIcons.StepOf(degrees);
        img.Sprite = GrenadeIcons.Of(step, HudPalette.Of(World));
        // Blinks twice a second, faster as the fuse runs out.
        float rate = fuseLeft < 1f ? 9f : 4f;
        float blink = 0.75f + 0.25f * MathF.Cos((float)Clock.Time * rate * MathF.PI);
        img.Color = new Engine.Rendering.Color(1f, 1f, 1f, blink);
        HudRing.Place(img, step, RingRadius, GrenadeIcons.Size);
    }

    // As the damage arcs do, the idle badges warm every direction's picture, so the first grenade uploads nothing new.
    private void Idle(int slot)
    {
        var img = badges[slot];
        if (img == null) return;
        img.Color = Engine.Rendering.Color.Clear;
        var palette = HudPalette.Of(World);
        if (_ring.NextToWarm(palette, out int step)) img.Sprite = GrenadeIcons.Of(step, palette);
    }

    /// <summary>Builds the badges on the HUD canvas under <paramref name="hud"/>, for <paramref name="body"/>.</summary>
    public static GrenadeWarning Build(Transform hud, playercontroller body)
    {
        var root = UiFactory.Element(hud, "grenadewarning");
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 440f), new Vector2(0.5f, 0.5f));
        var w = root.SceneObject.AddComponent<GrenadeWarning>();
        w.player = body;
        for (int i = 0; i < SlotCount; i++)
        {
            var img = UiFactory.Element(root.Transform, "badge" + i).SceneObject.AddComponent<Image>();
            img.CatchesPointer = false;
            img.Color = Engine.Rendering.Color.Clear;
            w.badges[i] = img;
        }
        return w;
    }
}
