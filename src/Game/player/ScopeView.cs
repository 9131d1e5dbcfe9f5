using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;
using DuskRaid.Game.Content;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Player;

/// <summary>
/// On the scope overlay's canvas: a gun that magnifies (its <see cref="genericShooter.aimFOV"/> at
/// <see cref="MagnifiesAt"/> degrees or narrower) is looked through, not over. Once such a gun has come up to its aim
/// pose the overlay fills the screen with the eyepiece and its reticle, the gun and the hands are no longer drawn
/// (the weapon view is switched off) and the world view stands at the gun's aiming field of view at once; letting go
/// of "Aim", running, reloading into a lowered pose or switching guns brings the gun back.
/// </summary>
public sealed class ScopeView : Component
{
    /// <summary>The widest aiming field of view (degrees) that is seen through a scope.</summary>
    public const float MagnifiesAt = 25f;

    /// <summary>How near the gun must be to its aim pose (metres) for the eye to be at the scope.</summary>
    public const float AtEye = 0.01f;

    public weaponselector? inventory;
    /// <summary>The eyepiece and the black round it, shown while looking through.</summary>
    public SceneObject? overlay;

    [NotCopied] private Transform? _shown;
    [NotCopied] private genericShooter? _shooter;
    [NotCopied] private Camera? _hidden;

    /// <summary>True while the overlay is up.</summary>
    public bool Looking => _hidden != null;

    /// <summary>True for a gun that aims through a magnifying scope.</summary>
    public static bool Magnifies(genericShooter shooter) => shooter.Aims && shooter.aimFOV <= MagnifiesAt;

    protected override void OnLateFrame()
    {
        if (inventory == null) return;
        var shown = (uint)inventory.previousWeapon < (uint)inventory.Weapons.Count ? inventory.Weapons[inventory.previousWeapon] : null;
        if (!ReferenceEquals(shown, _shown))
        {
            // looked up once per switch, so steady play finds nothing anew each frame
            _shown = shown;
            _shooter = shown?.SceneObject.GetComponent<genericShooter>();
        }
        var s = _shooter;
        bool look = s != null && s.SceneObject.ActiveInHierarchy && Magnifies(s) && !s.retract && s.nextField == s.aimFOV
            && s.weaponnextfield == s.weaponaimFOV && Vector3.DistanceSquared(s.Transform.LocalPosition, s.aimposition) <= AtEye * AtEye;
        if (look)
        {
            if (_hidden == null && s!.weaponcamera is { } view)
            {
                view.Enabled = false;
                _hidden = view;
            }
            if (s!.maincamera != null) s.maincamera.FieldOfView = s.aimFOV;
        }
        else if (_hidden != null)
        {
            _hidden.Enabled = true;
            _hidden = null;
        }
        if (overlay != null && overlay.ActiveSelf != look) overlay.SetActive(look);
    }

    /// <summary>
    /// The overlay's canvas under <paramref name="rig"/>, beneath the HUD: the eyepiece a square of the screen's
    /// height in the middle, black bars to either side.
    /// </summary>
    public static ScopeView Build(World world, Transform rig, weaponselector inventory)
    {
        var canvas = UiFactory.Canvas(world, "ScopeOverlay", 4);
        canvas.Scaling = CanvasScaling.MatchHeight;
        canvas.Transform.SetParent(rig, false);
        var view = UiFactory.Element(canvas.Transform, "scope");
        var eyepiece = UiFactory.Picture(view.Transform, "reticle", Textures.ScopeReticle);
        eyepiece.CatchesPointer = false;
        eyepiece.Layout.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 720f), new Vector2(0.5f, 0.5f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var bar = UiFactory.Picture(view.Transform, side < 0f ? "barLeft" : "barRight", null, Color.Black);
            bar.CatchesPointer = false;
            bar.Layout.Place(new Vector2(0.5f, 0.5f), new Vector2(side * 359f, 0f), new Vector2(4000f, 720f), new Vector2(side < 0f ? 1f : 0f, 0.5f));
        }
        view.SceneObject.SetActive(false);
        var scope = canvas.SceneObject.AddComponent<ScopeView>();
        scope.inventory = inventory;
        scope.overlay = view.SceneObject;
        return scope;
    }
}
