using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;

namespace DuskRaid.Game.Player;

/// <summary>
/// Where the shots that hurt came from: an arc in the HUD palette's hurt colour (red, or orange) on a ring round the crosshair, its point toward the shooter (up is
/// ahead, right is to the right, down is behind), that holds for <see cref="hold"/> seconds and fades over
/// <see cref="fade"/>. It keeps pointing at the place the shot came from while the player turns. A soldier's shot
/// that hurts the player reaches <see cref="playercontroller.Damage"/> before the kit tells of the shot, so a hurt
/// followed by a shot in the same call is that shot's. Up to <see cref="SlotCount"/> shooters show at once; a new
/// hit from near the same place refreshes its arc.
/// </summary>
public sealed class DamageDirection : Component
{
    public const int SlotCount = 4;

    /// <summary>Shots from within this distance of a shown shooter refresh its arc instead of taking another.</summary>
    public const float SameShooter = 2.5f;

    public playercontroller? player;
    public Image?[] arcs = new Image?[SlotCount];
    public float hold = 0.6f, fade = 1.2f;

    private readonly Vector3[] _from = new Vector3[SlotCount];
    private readonly float[] _age = new float[SlotCount];
    private readonly bool[] _live = new bool[SlotCount];

    [NotCopied] private bool _hurtPending;
    [NotCopied] private readonly HudRing _ring = new();
    [NotCopied] private TacticalSystem? _tactical;
    [NotCopied] private Action<SoldierGun, Vector3, Vector3>? _onShot;
    [NotCopied] private Action<playercontroller, float>? _onHurt;
    [NotCopied] private playercontroller? _listened;

    /// <summary>Arcs showing now.</summary>
    public int ShownCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < SlotCount; i++)
                if (_live[i]) n++;
            return n;
        }
    }

    /// <summary>The direction of a shown arc, in degrees clockwise from ahead (NaN for a slot not showing).</summary>
    public float AngleOf(int slot) => _live[slot] ? Bearing(_from[slot]) : float.NaN;

    protected override void OnStart()
    {
        _onHurt = OnHurt;
        _onShot = OnShot;
        if (player != null)
        {
            player.Hurt += _onHurt;
            _listened = player;
        }
        Listen();
        _ = FeedbackIcons.Arc(0, HudPalette.Of(World)); // every direction's picture is made now
    }

    protected override void OnDestroyed()
    {
        if (_listened != null) _listened.Hurt -= _onHurt;
        if (_tactical != null) _tactical.ShotFired -= _onShot;
    }

    // The kit may be set up after the HUD: it is looked for again at the first hurt.
    private void Listen()
    {
        if (_tactical != null) return;
        _tactical = World.FindSystem<TacticalSystem>();
        if (_tactical != null) _tactical.ShotFired += _onShot;
    }

    private void OnHurt(playercontroller p, float damage)
    {
        _hurtPending = true;
        Listen();
    }

    private void OnShot(SoldierGun gun, Vector3 from, Vector3 to)
    {
        if (!_hurtPending) return;
        _hurtPending = false;
        Mark(from);
    }

    /// <summary>Shows an arc toward <paramref name="from"/> (a world point), as a shot from there that hurt would.</summary>
    public void Mark(Vector3 from)
    {
        int slot = -1;
        float oldest = -1f;
        for (int i = 0; i < SlotCount; i++)
        {
            if (_live[i] && Vector3.DistanceSquared(_from[i], from) < SameShooter * SameShooter)
            {
                slot = i;
                break;
            }
            float age = _live[i] ? _age[i] : float.MaxValue;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }
        _from[slot] = from;
        _age[slot] = 0f;
        _live[slot] = true;
        Draw(slot);
    }

    /// <summary>Degrees clockwise from the player's facing to <paramref name="point"/>, seen from above.</summary>
    public float Bearing(Vector3 point) => player == null ? 0f : PlayerMath.Bearing(player.Transform, point);

    protected override void OnLateFrame()
    {
        _hurtPending = false; // a hurt no shot followed (a fall, a fire) has no direction
        float dt = Clock.DeltaTime;
        for (int i = 0; i < SlotCount; i++)
        {
            if (!_live[i])
            {
                Warm(i);
                continue;
            }
            _age[i] += dt;
            if (_age[i] >= hold + fade) _live[i] = false;
            Draw(i);
        }
    }

    // Idle arcs stay on, clear, warming every direction's picture (see HudRing.NextToWarm).
    private void Warm(int slot)
    {
        var img = arcs[slot];
        if (img == null) return;
        img.Color = Engine.Rendering.Color.Clear;
        var palette = HudPalette.Of(World);
        if (_ring.NextToWarm(palette, out int step)) img.Sprite = FeedbackIcons.Arc(step, palette);
    }

    private void Draw(int slot)
    {
        var img = arcs[slot];
        if (img == null) return;
        if (!_live[slot])
        {
            img.Color = Engine.Rendering.Color.Clear;
            return;
        }
        int step = FeedbackIcons.StepOf(Bearing(_from[slot]));
        var palette = HudPalette.Of(World);
        img.Sprite = FeedbackIcons.Arc(step, palette);
        float age = _age[slot];
        float alpha = age <= hold ? 1f : MathX.Clamp01(1f - (age - hold) / MathF.Max(fade, 1e-3f));
        img.Color = new Engine.Rendering.Color(1f, 1f, 1f, 0.9f * alpha);
        HudRing.Place(img, step, FeedbackIcons.ArcRadius + FeedbackIcons.ArcCentreOut, FeedbackIcons.ArcSize);
    }

    /// <summary>Builds the arcs on the HUD canvas under <paramref name="hud"/>, for <paramref name="body"/>'s hurts.</summary>
    public static DamageDirection Build(Transform hud, playercontroller body)
    {
        var root = UiFactory.Element(hud, "damagedirection");
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 360f), new Vector2(0.5f, 0.5f));
        var d = root.SceneObject.AddComponent<DamageDirection>();
        d.player = body;
        for (int i = 0; i < SlotCount; i++)
        {
            var img = UiFactory.Element(root.Transform, "arc" + i).SceneObject.AddComponent<Image>();
            img.CatchesPointer = false;
            img.Color = Engine.Rendering.Color.Clear;
            d.arcs[i] = img;
        }
        return d;
    }
}
