/*
 * Builds the models of eleven named guns and one flying rocket from boxes, tubes and bells placed
 * by hand. A Make method fills a Sketch part by part; the Sketch's Group at that moment decides
 * which moving group a part joins, so groups must be set before their parts and cleared after
 * them. The finished parts are wrapped in a GunModel with muzzles, shell ports and a sight height,
 * which have to agree with the geometry. Get and FlyingRocket return shared instances made on
 * first use, and All lets ContentCache make them ahead of play.
 */
using System.Numerics;
using DuskRaid.Engine.Rendering;
using static DuskRaid.Game.Content.GunModels;

namespace DuskRaid.Game.Content;

/// <summary>
/// The first-person models of the firearm families the range carries, each made once per process and each with a
/// silhouette of its own: the belt-fed machine gun with its hanging belt, the long-barrelled revolver, the
/// bolt-action rifle under a long scope, the tactical pump gun with its side saddle, the glowing pump blaster, the
/// rifle with its bayonet and launcher, the six-barrelled minigun, the ringed pulse gun, the two-rail slug gun, the
/// short double barrel and the rocket tube. Same frame as the catalog's guns: origin at the firing hand's grip,
/// +Z along the barrel, +Y up, metres. Named groups are the parts the guns move or show: "magazine", "belt",
/// "cylinder", "bolt", "pump", "handshell", "barrels", "shellLeft", "shellRight".
/// </summary>
public static class FamilyGunModels
{
    /// <summary>
    /// These strings are both the lookup keys and the names given to the models. The lookup is
    /// ordinal and their case is mixed, so "RPG" is found and "rpg" is not.
    /// </summary>
    public const string Machinegun = "machinegun", Revolver = "revolver", Sniper = "sniper", Shotgun = "shotgun", Blaster = "blaster",
        AutoShooter = "AutoShooter", Minigun = "minigun", Pulser = "pulser", Slugger = "slugger", Thumper = "Thumper", Rpg = "RPG";

    /// <summary>
    /// Holds factories, not models: nothing is built until a Lazy is read. A new gun needs a name,
    /// a Make method and an entry here; MakeAll then picks it up from the keys. Nothing writes to
    /// the dictionary after initialisation, so workers may look guns up at the same time.
    /// </summary>
    private static readonly Dictionary<string, Lazy<GunModel>> _models = new(StringComparer.Ordinal)
    {
        [Machinegun] = new(MakeMachinegun), [Revolver] = new(MakeRevolver), [Sniper] = new(MakeSniper), [Shotgun] = new(MakeShotgun),
        [Blaster] = new(MakeBlaster), [AutoShooter] = new(MakeAutoShooter), [Minigun] = new(MakeMinigun), [Pulser] = new(MakePulser),
        [Slugger] = new(MakeSlugger), [Thumper] = new(MakeThumper), [Rpg] = new(MakeRpg),
    };

    /// <summary>
    /// Kept out of the dictionary, so Get does not know it; the rocket is reached through
    /// FlyingRocket and listed separately in MakeAll.
    /// </summary>
    private static readonly Lazy<GunModel> _rocket = new(MakeFlyingRocket);

    /// <summary>
    /// An unknown name throws KeyNotFoundException rather than returning null. Callers receive the
    /// one shared model, so a change made to it would show wherever that gun is used.
    /// </summary>
    public static GunModel Get(string name) => _models[name].Value;

    /// <summary>The rocket in flight: body, warhead, fins and the glowing motor.</summary>
    public static GunModel FlyingRocket => _rocket.Value;

    /// <summary>
    /// Static fields initialise in the order they are written, so this must stay below the
    /// dictionary whose keys MakeAll reads. The tints further down are not set yet at this point,
    /// so MakeAll must not build a model, only record how to.
    /// </summary>
    public static IReadOnlyList<ContentEntry<GunModel>> All { get; } = MakeAll();

    private static ContentEntry<GunModel>[] MakeAll()
    {
        var list = new List<ContentEntry<GunModel>>();
        foreach (var name in _models.Keys)
        {
            string k = name;
            // The lambda puts off Get until the entry is used. The prefix goes on the entry's name
            // only; the key passed to Get stays as it is, so "Familysniper" fetches "sniper".
            list.Add(new("Family" + k, () => Get(k)));
        }
        list.Add(new("FlyingRocket", () => FlyingRocket));
        return list.ToArray();
    }

    // Tints multiply the skin, as on the catalog's guns; energy parts keep their own finish ("Scope").
    private static readonly GunLook Body = new(new Color(0.93f, 0.93f, 0.93f), GunFinish.Paint);
    /// <summary>
    /// A look pairs a tint with a finish. The tints are shared by the guns below, so changing one
    /// recolours each part that uses it on every gun.
    /// </summary>
    private static readonly GunLook Steel = new(new Color(0.58f, 0.6f, 0.66f), GunFinish.Metal);
    private static readonly GunLook Polymer = new(new Color(0.38f, 0.37f, 0.36f), GunFinish.Polymer);
    private static readonly GunLook Dark = new(new Color(0.28f, 0.29f, 0.33f), GunFinish.Metal);
    private static readonly GunLook Wood = new(new Color(0.8f, 0.52f, 0.32f), GunFinish.Wood);
    private static readonly GunLook Brass = new(new Color(1f, 0.78f, 0.36f), GunFinish.Metal);
    private static readonly GunLook Red = new(new Color(0.85f, 0.18f, 0.12f), GunFinish.Paint);
    private static readonly GunLook Olive = new(new Color(0.55f, 0.6f, 0.38f), GunFinish.Paint);
    private static readonly GunLook Glass = new(new Color(0.25f, 0.45f, 0.6f), GunFinish.Clear);
    /// <summary>
    /// The alpha of 0.3 lets the target and the red dot be seen through the slug gun's optic; Glass
    /// has no such alpha and is used for lenses nobody has to look through.
    /// </summary>
    private static readonly GunLook Lens = new(new Color(0.35f, 0.6f, 0.8f, 0.3f), GunFinish.Clear);
    private static readonly GunLook RedDot = new(new Color(1f, 0.12f, 0.08f), GunFinish.Lamp);
    /// <summary>
    /// Energy and Plasma parts are added with scope: true throughout, which is what keeps a gun's
    /// skin off them. A new glowing part needs the flag as well as the look.
    /// </summary>
    private static readonly GunLook Energy = new(new Color(0.35f, 1f, 0.95f), GunFinish.Clear);
    private static readonly GunLook Plasma = new(new Color(1f, 0.45f, 0.95f), GunFinish.Clear);

    /// <summary>
    /// Wraps a sketch for a gun with one muzzle and one shell port, both in the gun's own frame.
    /// The sight value is the height of the eye line above the grip origin, so it has to be changed
    /// together with the sights it looks over or through.
    /// </summary>
    private static GunModel Done(Sketch s, string name, Vector3 muzzle, Vector3 port, float sight) =>
        new() { Name = name, Parts = s.Parts, Muzzles = [muzzle], ShellPorts = [port], SightHeight = sight };

    /// <summary>
    /// Adds the grip, ribs, guard and trigger shared by seven of the guns. Rake is in degrees and
    /// the callers pass -8 to -16; it turns the grip and its ribs, while guard and trigger keep
    /// their own angles. The parts join whatever group is current, so call it while no moving group
    /// is set.
    /// </summary>
    private static void Grip(Sketch s, float rake, GunLook tint)
    {
        s.Box("Grip", V(0f, -0.04f, -0.005f), V(0.03f, 0.1f, 0.042f), tint, rake);
        for (int i = 0; i < 3; i++) s.Box("GripRib", V(0f, -0.025f - i * 0.022f, 0.018f + i * 0.004f), V(0.032f, 0.005f, 0.006f), Dark, rake);
        s.Box("Guard", V(0f, -0.012f, 0.04f), V(0.01f, 0.006f, 0.06f), tint);
        s.Box("Trigger", V(0f, 0.002f, 0.03f), V(0.005f, 0.02f, 0.006f), Dark, 15f);
    }

    /// <summary>
    /// Lays the gun out round a bore line at y = 0.05. Everything is fixed except the belt, which
    /// is the one group set here.
    /// </summary>
    private static GunModel MakeMachinegun()
    {
        var s = new Sketch(Machinegun);
        // a deep receiver with a hinged top cover, a long barrel under a vented heat shield, carry handle, bipod
        s.Box("Receiver", V(0f, 0.045f, 0.1f), V(0.06f, 0.075f, 0.32f), Body);
        s.Box("TopCover", V(0f, 0.09f, 0.09f), V(0.056f, 0.016f, 0.22f), Body);
        s.Box("CoverHinge", V(0f, 0.092f, 0.205f), V(0.05f, 0.012f, 0.014f), Steel);
        s.Box("CoverLatch", V(0f, 0.1f, -0.01f), V(0.02f, 0.008f, 0.016f), Dark);
        s.Rail("TopRail", V(0f, 0.1f, 0.0f), 0.18f, 8, Dark);
        // a leaf aperture on the rail's back end; the eye sees the tall front post through it
        s.Box("RearSightLeaf", V(0f, 0.118f, 0.02f), V(0.02f, 0.01f, 0.01f), Dark);
        // The ring is open so the eye can look through it, and its centre at 0.128 is the sight
        // height passed to Done. The front sight's top is at 0.1055 + 0.0205 = 0.126, just under
        // that line; moving any of the three breaks the sight picture.
        s.Tube("RearAperture", V(0f, 0.128f, 0.02f), 0.0065f, 0.006f, Steel, open: true, wall: 0.35f);
        s.Box("FeedTray", V(-0.033f, 0.065f, 0.12f), V(0.008f, 0.03f, 0.05f), Steel);
        s.Box("EjectionPort", V(0.031f, 0.04f, 0.12f), V(0.002f, 0.024f, 0.06f), Dark);
        s.Box("CockingHandle", V(0.036f, 0.05f, 0.2f), V(0.014f, 0.01f, 0.018f), Dark);
        s.Box("Handguard", V(0f, 0.03f, 0.33f), V(0.062f, 0.056f, 0.16f), Polymer);
        // Ribs are 2 mm wider than the handguard and reach 4 mm below it, so their faces stand
        // clear of its surface. Details across these models are raised or widened slightly in the
        // same way, since coinciding faces would flicker.
        for (int i = 0; i < 6; i++) s.Box("HandguardRib", V(0f, 0.001f, 0.27f + i * 0.024f), V(0.064f, 0.006f, 0.008f), Dark);
        s.Tube("Barrel", V(0f, 0.05f, 0.62f), 0.012f, 0.5f, Steel, 14);
        s.Tube("GasTube", V(0f, 0.026f, 0.52f), 0.008f, 0.3f, Dark);
        s.Tube("GasBlock", V(0f, 0.04f, 0.67f), 0.016f, 0.03f, Steel);
        s.Box("HeatShield", V(0f, 0.07f, 0.52f), V(0.03f, 0.006f, 0.26f), Dark);
        for (int i = 0; i < 8; i++) s.Box("ShieldVent", V(0f, 0.074f, 0.41f + i * 0.03f), V(0.02f, 0.003f, 0.012f), Steel);
        s.Tube("FlashHider", V(0f, 0.05f, 0.89f), 0.015f, 0.05f, Dark, 12);
        for (int i = 0; i < 4; i++)
        {
            // The added 45 degrees puts the four slots on the diagonals. Their centres lie 14 mm
            // from the bore, just inside the hider's 15 mm radius, so each strip breaks through
            // the surface.
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            s.Box("HiderSlot", V(0.014f * MathF.Cos(a), 0.05f + 0.014f * MathF.Sin(a), 0.9f), V(0.004f, 0.004f, 0.03f), Steel);
        }
        s.Box("FrontSight", V(0f, 0.1055f, 0.8f), V(0.006f, 0.041f, 0.01f), Dark);
        // the carry handle swings out to the left, off the line of sight
        s.Box("HandlePostFront", V(-0.036f, 0.09f, 0.32f), V(0.012f, 0.04f, 0.014f), Steel);
        s.Box("HandlePostRear", V(-0.036f, 0.09f, 0.24f), V(0.012f, 0.04f, 0.014f), Steel);
        s.Box("HandleBar", V(-0.036f, 0.112f, 0.28f), V(0.018f, 0.014f, 0.12f), Polymer);
        // folded bipod
        s.Box("BipodMount", V(0f, 0.03f, 0.72f), V(0.03f, 0.02f, 0.03f), Dark);
        s.Box("BipodLegL", V(-0.016f, 0.02f, 0.6f), V(0.008f, 0.008f, 0.22f), Steel, 4f);
        s.Box("BipodLegR", V(0.016f, 0.02f, 0.6f), V(0.008f, 0.008f, 0.22f), Steel, 4f);
        s.Box("BipodFootL", V(-0.016f, 0.012f, 0.49f), V(0.016f, 0.01f, 0.02f), Dark);
        s.Box("BipodFootR", V(0.016f, 0.012f, 0.49f), V(0.016f, 0.01f, 0.02f), Dark);
        Grip(s, -12f, Polymer);
        // the ammunition box hangs on the left, the belt climbs from it into the feed tray
        s.Box("AmmoBox", V(-0.05f, -0.05f, 0.12f), V(0.08f, 0.1f, 0.12f), Olive);
        s.Box("AmmoBoxLid", V(-0.05f, 0.003f, 0.12f), V(0.084f, 0.008f, 0.124f), Olive);
        s.Box("AmmoBoxLatch", V(-0.091f, -0.01f, 0.12f), V(0.004f, 0.02f, 0.02f), Dark);
        for (int i = 0; i < 3; i++) s.Box("AmmoBoxRib", V(-0.091f, -0.05f, 0.08f + i * 0.04f), V(0.003f, 0.08f, 0.006f), Dark);
        // From here on parts join the belt, until the group is cleared after the loop. The box
        // they climb out of was added before this and stays with the gun.
        s.Group = "belt";
        for (int k = 1; k <= 8; k++)
        {
            // bullet8 sits at the feed tray and goes first; bullet1 comes up last out of the box
            float u = (8 - k) / 7f;
            // The sideways step is linear in u and the drop is quadratic, so the belt leaves the
            // tray almost level and then falls steeply. Round 8 has u = 0 and lies at (-0.036,
            // 0.062); round 4 has u = 4/7 and lies at (-0.053, 0.042); round 1 has u = 1 and lies
            // at (-0.066, 0.002), level with the box lid.
            var at = V(-0.036f - 0.03f * u, 0.062f - 0.06f * u * u, 0.12f);
            s.Round("bullet" + k, at, 0.0055f, 0.05f, Brass, 10);
            s.Box("Link", at + V(0f, 0f, -0.018f), V(0.014f, 0.004f, 0.008f), Dark);
        }
        // Clearing the group returns to the fixed body; without it the buffer and stock would
        // belong to the belt.
        s.Group = "";
        // fixed stock on a buffer
        s.Tube("Buffer", V(0f, 0.04f, -0.09f), 0.016f, 0.06f, Dark);
        s.Box("Stock", V(0f, 0.025f, -0.2f), V(0.045f, 0.085f, 0.18f), Polymer);
        s.Box("StockCheek", V(0f, 0.074f, -0.2f), V(0.04f, 0.016f, 0.12f), Polymer);
        s.Box("ButtPad", V(0f, 0.02f, -0.295f), V(0.05f, 0.1f, 0.014f), Dark);
        s.Screws("Pin", V(0.031f, 0.02f, 0.0f), V(0.031f, 0.02f, 0.24f), 4, Steel);
        // The muzzle lies 5 mm past the flash hider's end (0.89 + 0.025 = 0.915), so the flash
        // starts outside the metal. The port is on the right, just off the ejection port's face.
        return Done(s, Machinegun, V(0f, 0.05f, 0.92f), V(0.04f, 0.045f, 0.12f), 0.128f);
    }

    /// <summary>
    /// The frame, barrel and grip are fixed; the cylinder with its flutes and rounds forms a group
    /// that can turn. The grip is built here with its own shape rather than by Grip.
    /// </summary>
    private static GunModel MakeRevolver()
    {
        var s = new Sketch(Revolver);
        // long ribbed barrel over a full underlug, a fat fluted cylinder, the hammer spur, a wooden hump-backed grip
        s.Box("Frame", V(0f, 0.032f, 0.04f), V(0.03f, 0.05f, 0.1f), Body);
        s.Box("TopStrap", V(0f, 0.065f, 0.045f), V(0.022f, 0.01f, 0.11f), Body);
        s.Tube("Barrel", V(0f, 0.05f, 0.19f), 0.0095f, 0.22f, Body, 14);
        s.Box("Underlug", V(0f, 0.033f, 0.19f), V(0.018f, 0.02f, 0.21f), Body);
        s.Box("TopRib", V(0f, 0.062f, 0.19f), V(0.011f, 0.008f, 0.22f), Body);
        for (int i = 0; i < 6; i++) s.Box("RibVent", V(0f, 0.067f, 0.105f + i * 0.034f), V(0.008f, 0.003f, 0.014f), Dark);
        s.Tube("Crown", V(0f, 0.05f, 0.302f), 0.007f, 0.004f, Dark);
        s.Box("FrontSight", V(0f, 0.0745f, 0.29f), V(0.004f, 0.018f, 0.016f), Red);
        // The two rear blocks leave an 8 mm notch between their inner faces, and the front blade
        // is 4 mm wide, so 2 mm of light shows on either side. Both tops are near 0.083, and the
        // eye line of 0.085 passes just over them.
        s.Box("RearSightL", V(-0.006f, 0.076f, -0.002f), V(0.004f, 0.014f, 0.008f), Dark);
        s.Box("RearSightR", V(0.006f, 0.076f, -0.002f), V(0.004f, 0.014f, 0.008f), Dark);
        s.Tube("EjectorRod", V(0f, 0.02f, 0.12f), 0.004f, 0.06f, Steel);
        s.Box("Hammer", V(0f, 0.06f, -0.018f), V(0.008f, 0.024f, 0.014f), Steel, -30f);
        s.Box("HammerSpur", V(0f, 0.074f, -0.032f), V(0.012f, 0.006f, 0.014f), Dark, -30f);
        s.Box("CylinderRelease", V(-0.017f, 0.04f, 0.0f), V(0.004f, 0.008f, 0.014f), Dark);
        s.Box("Guard", V(0f, -0.016f, 0.035f), V(0.008f, 0.006f, 0.05f), Body);
        s.Box("GuardFront", V(0f, -0.003f, 0.058f), V(0.008f, 0.026f, 0.006f), Body);
        s.Box("Trigger", V(0f, 0.0f, 0.028f), V(0.005f, 0.02f, 0.006f), Dark, 15f);
        s.Box("Grip", V(0f, -0.035f, -0.012f), V(0.028f, 0.09f, 0.04f), Wood, -18f);
        s.Box("GripHump", V(0f, 0.0f, -0.032f), V(0.024f, 0.03f, 0.018f), Wood, -30f);
        s.Box("GripBase", V(0f, -0.082f, -0.028f), V(0.03f, 0.012f, 0.044f), Wood, -18f);
        s.Box("ButtCap", V(0f, -0.09f, -0.03f), V(0.026f, 0.004f, 0.036f), Steel, -18f);
        for (int i = 0; i < 4; i++) s.Box("Checker", V(0.0145f, -0.02f - i * 0.016f, -0.008f - i * 0.004f), V(0.002f, 0.01f, 0.024f), Dark, -18f);
        // The row runs from the right face of the grip to the left one with two screws, which puts
        // one on each side.
        s.Screws("GripScrew", V(0.0148f, -0.035f, -0.01f), V(-0.0148f, -0.035f, -0.01f), 2, Steel);
        // The group's parts are centred on y = 0.032, below the bore at 0.05, so a turn of the
        // cylinder has to be made about that line and not about the origin.
        s.Group = "cylinder";
        s.Tube("Cylinder", V(0f, 0.032f, 0.045f), 0.021f, 0.05f, Steel, 16);
        s.Tube("CylinderPin", V(0f, 0.032f, 0.073f), 0.004f, 0.008f, Dark);
        for (int k = 1; k <= 6; k++)
        {
            float a = (k - 1) * MathF.PI / 3f;
            // Chambers stand every 60 degrees starting at +X, and the flutes are set half a step
            // further, at 30, 90 and so on, so they fall between rounds. On a circle of 12.5 mm
            // neighbouring chambers are also 12.5 mm apart, which leaves 2.1 mm between rounds
            // 10.4 mm thick.
            float fa = a + MathF.PI / 6f;
            s.Box("Flute", V(0.0205f * MathF.Cos(fa), 0.032f + 0.0205f * MathF.Sin(fa), 0.045f), V(0.004f, 0.004f, 0.036f), Dark);
            // The rounds are short and sit at the cylinder's back face (z = 0.02), where their
            // heads are visible. Numbered names keep them apart from one another.
            s.Round("bullet" + k, V(0.0125f * MathF.Cos(a), 0.032f + 0.0125f * MathF.Sin(a), 0.018f), 0.0052f, 0.006f, Brass, 10);
        }
        s.Group = "";
        return Done(s, Revolver, V(0f, 0.05f, 0.305f), V(0.02f, 0.03f, 0.04f), 0.085f);
    }

    /// <summary>
    /// The bolt and the magazine are the groups that move; the scope is fixed and keeps its own
    /// finish. The stock carries the grip in its wrist, so Grip is not used.
    /// </summary>
    private static GunModel MakeSniper()
    {
        var s = new Sketch(Sniper);
        // a slim wooden sporter stock, a round receiver with a big bolt knob, a long tapering barrel, a long scope
        s.Box("ForeEnd", V(0f, 0.012f, 0.3f), V(0.044f, 0.042f, 0.36f), Wood);
        s.Box("ForeEndTip", V(0f, 0.014f, 0.49f), V(0.036f, 0.034f, 0.03f), Dark);
        s.Box("Action", V(0f, 0.015f, 0.06f), V(0.046f, 0.05f, 0.22f), Wood);
        s.Box("Wrist", V(0f, -0.01f, -0.08f), V(0.036f, 0.06f, 0.1f), Wood, -12f);
        s.Box("Butt", V(0f, -0.025f, -0.24f), V(0.04f, 0.11f, 0.24f), Wood, 4f);
        s.Box("Comb", V(0f, 0.04f, -0.22f), V(0.036f, 0.022f, 0.18f), Wood, 2f);
        s.Box("ButtPad", V(0f, -0.032f, -0.365f), V(0.044f, 0.12f, 0.02f), Dark, 4f);
        s.Box("SwivelRear", V(0f, -0.085f, -0.28f), V(0.006f, 0.012f, 0.016f), Steel);
        s.Box("SwivelFront", V(0f, -0.012f, 0.44f), V(0.006f, 0.012f, 0.016f), Steel);
        s.Tube("Receiver", V(0f, 0.045f, 0.06f), 0.016f, 0.22f, Steel, 16);
        s.Tube("Barrel", V(0f, 0.045f, 0.42f), 0.011f, 0.5f, Steel, 14);
        s.Tube("BarrelTip", V(0f, 0.045f, 0.74f), 0.0085f, 0.16f, Steel, 14);
        s.Tube("Crown", V(0f, 0.045f, 0.824f), 0.007f, 0.006f, Dark, 14);
        s.Box("Trigger", V(0f, -0.01f, 0.03f), V(0.006f, 0.022f, 0.006f), Dark, 15f);
        s.Box("Guard", V(0f, -0.026f, 0.035f), V(0.01f, 0.006f, 0.07f), Steel);
        s.Group = "bolt";
        // The bolt body starts 1 cm inside the receiver, whose back end is at z = -0.05, so no gap
        // opens between them at rest. Handle and knob share the group and travel with it.
        s.Tube("BoltBody", V(0.0f, 0.045f, -0.055f), 0.011f, 0.03f, Steel, 12);
        s.Box("BoltHandle", V(0.026f, 0.04f, -0.05f), V(0.04f, 0.007f, 0.007f), Steel, 0f);
        s.Tube("BoltKnob", V(0.05f, 0.035f, -0.05f), 0.011f, 0.02f, Dark, 12);
        // Setting a group replaces the one before it, so the magazine does not become a child of
        // the bolt.
        s.Group = "magazine";
        s.Box("Magazine", V(0f, -0.022f, 0.1f), V(0.03f, 0.04f, 0.07f), Dark);
        s.Box("MagazineBase", V(0f, -0.044f, 0.1f), V(0.034f, 0.006f, 0.074f), Steel);
        s.Group = "";
        // the long scope with its sunshade keeps its own finish under any skin
        s.Box("MountRear", V(0f, 0.072f, 0.0f), V(0.024f, 0.02f, 0.02f), Dark, scope: true);
        s.Box("MountFront", V(0f, 0.072f, 0.14f), V(0.024f, 0.02f, 0.02f), Dark, scope: true);
        // The tube's axis at 0.095 is the sight height given to Done, so raising the scope means
        // changing both, along with the bells, lenses and turrets that are placed on the same
        // line.
        s.Tube("ScopeTube", V(0f, 0.095f, 0.07f), 0.0145f, 0.3f, Dark, 16, scope: true);
        s.Bell("ScopeObjective", V(0f, 0.095f, 0.25f), 0.026f, 0.07f, Dark, forward: true, scope: true);
        s.Tube("Sunshade", V(0f, 0.095f, 0.32f), 0.026f, 0.08f, Dark, 16, scope: true);
        s.Bell("ScopeEyepiece", V(0f, 0.095f, -0.1f), 0.021f, 0.05f, Dark, forward: false, scope: true);
        s.Tube("TurretTop", V(0f, 0.115f, 0.07f), 0.01f, 0.02f, Steel, 12, scope: true);
        s.Tube("TurretSide", V(0.018f, 0.095f, 0.07f), 0.009f, 0.018f, Steel, 12, scope: true);
        // The front lens lies at the sunshade's end (0.32 + 0.04) and the rear one at the
        // eyepiece's end. Each is narrower than its housing, so a dark rim stays visible round the
        // glass. The tube is not marked open, so there is no view through it.
        s.Tube("ScopeLens", V(0f, 0.095f, 0.36f), 0.023f, 0.003f, Glass, 16, scope: true);
        s.Tube("ScopeLensRear", V(0f, 0.095f, -0.125f), 0.017f, 0.003f, Glass, 16, scope: true);
        s.Screws("Pin", V(0.0235f, 0.012f, 0.0f), V(0.0235f, 0.012f, 0.12f), 3, Steel);
        return Done(s, Sniper, V(0f, 0.045f, 0.83f), V(0.025f, 0.055f, 0.05f), 0.095f);
    }

    /// <summary>
    /// The pump and the loose shell in the hand are groups of their own; barrel, tube magazine and
    /// side saddle stay fixed.
    /// </summary>
    private static GunModel MakeShotgun()
    {
        var s = new Sketch(Shotgun);
        // black tactical pump gun: a perforated heat shield over the barrel, shells on a side saddle, a skeleton stock
        s.Box("Receiver", V(0f, 0.04f, 0.07f), V(0.044f, 0.062f, 0.21f), Dark);
        s.Box("ReceiverTop", V(0f, 0.075f, 0.07f), V(0.03f, 0.008f, 0.19f), Dark);
        s.Box("LoadingPort", V(0f, 0.007f, 0.1f), V(0.03f, 0.004f, 0.08f), Polymer);
        s.Box("EjectionPort", V(0.0225f, 0.048f, 0.09f), V(0.002f, 0.022f, 0.05f), Polymer);
        s.Tube("Barrel", V(0f, 0.055f, 0.4f), 0.015f, 0.46f, Steel, 14);
        s.Box("HeatShield", V(0f, 0.074f, 0.33f), V(0.036f, 0.012f, 0.26f), Polymer);
        // Nothing is cut out of the shield: the holes are dark bars standing slightly above its
        // top at y = 0.08. Ten of them at a pitch of 0.025 run from z = 0.215 to 0.44, inside the
        // shield's 0.2 to 0.46.
        for (int i = 0; i < 10; i++) s.Box("ShieldHole", V(0f, 0.081f, 0.215f + i * 0.025f), V(0.018f, 0.003f, 0.01f), Dark);
        s.Tube("MagTube", V(0f, 0.022f, 0.34f), 0.013f, 0.36f, Polymer, 14);
        s.Tube("MagCap", V(0f, 0.022f, 0.53f), 0.016f, 0.03f, Dark, 14);
        s.Box("BarrelClamp", V(0f, 0.038f, 0.5f), V(0.014f, 0.042f, 0.018f), Dark);
        s.Box("Bead", V(0f, 0.0805f, 0.62f), V(0.006f, 0.008f, 0.008f), Red);
        Grip(s, -16f, Polymer);
        // The magazine tube was added before the group was set, so it stays put when the pump
        // moves along it. The tube spans z = 0.16 to 0.52 and the pump 0.225 to 0.375, which
        // leaves room at both ends.
        s.Group = "pump";
        s.Box("Pump", V(0f, 0.02f, 0.3f), V(0.052f, 0.044f, 0.15f), Polymer);
        for (int i = 0; i < 8; i++) s.Box("PumpGroove", V(0f, -0.003f, 0.24f + i * 0.017f), V(0.054f, 0.005f, 0.007f), Dark);
        s.Group = "";
        // six spare shells ride on the left of the receiver
        s.Box("SaddlePlate", V(-0.025f, 0.038f, 0.07f), V(0.004f, 0.05f, 0.1f), Polymer);
        for (int i = 0; i < 6; i++)
        {
            // A pitch of 16 mm leaves 1 mm between brass heads 15 mm across, so a fatter shell
            // needs a wider pitch and a longer plate. The shells belong to the fixed body and
            // share their names, unlike the numbered rounds of the belt and cylinder.
            float z = 0.03f + i * 0.016f;
            s.Tube("SaddleShell", V(-0.03f, 0.045f, z), 0.0075f, 0.002f, Brass, 10);
            s.Box("SaddleShellBody", V(-0.03f, 0.03f, z), V(0.012f, 0.03f, 0.012f), Red);
        }
        // skeleton stock
        s.Box("StockTop", V(0f, 0.05f, -0.16f), V(0.012f, 0.012f, 0.22f), Steel);
        s.Box("StockBottom", V(0f, -0.025f, -0.17f), V(0.012f, 0.012f, 0.2f), Steel, -8f);
        s.Box("StockPad", V(0f, 0.01f, -0.28f), V(0.044f, 0.11f, 0.018f), Dark);
        s.Box("StockHinge", V(0f, 0.02f, -0.04f), V(0.03f, 0.05f, 0.02f), Dark);
        // One loose shell, placed under the receiver, in a group that can be moved and shown apart
        // from the gun. Group and first part share the same name.
        s.Group = "handshell";
        s.Box("handshell", V(0f, -0.045f, 0.1f), V(0.014f, 0.014f, 0.05f), Red);
        s.Tube("HandshellHead", V(0f, -0.045f, 0.074f), 0.0075f, 0.006f, Brass, 10);
        s.Group = "";
        s.Screws("Pin", V(0.0226f, 0.02f, 0.0f), V(0.0226f, 0.02f, 0.14f), 3, Steel);
        // The eye line at 0.086 passes 1.5 mm over the top of the bead (0.0805 + 0.004), the only
        // sight on this gun.
        return Done(s, Shotgun, V(0f, 0.055f, 0.63f), V(0.03f, 0.05f, 0.09f), 0.086f);
    }

    /// <summary>
    /// Glowing parts are flagged scope: true, so a skin changes the housing and leaves the light as
    /// it is. The pump and the power cell are the moving groups.
    /// </summary>
    private static GunModel MakeBlaster()
    {
        var s = new Sketch(Blaster);
        // a rounded housing with glowing strips, a stack of coil rings ahead of a flared emitter, a pump grip below
        s.Box("Housing", V(0f, 0.045f, 0.1f), V(0.07f, 0.085f, 0.28f), Body);
        s.Box("HousingTop", V(0f, 0.094f, 0.08f), V(0.05f, 0.014f, 0.22f), Body);
        s.Box("Fin", V(0f, 0.108f, 0.04f), V(0.008f, 0.03f, 0.12f), Body, -10f);
        s.Box("SidePanelL", V(-0.036f, 0.045f, 0.1f), V(0.004f, 0.05f, 0.2f), Polymer);
        s.Box("SidePanelR", V(0.036f, 0.045f, 0.1f), V(0.004f, 0.05f, 0.2f), Polymer);
        for (int i = 0; i < 3; i++)
        {
            // The strips stand on the side panels, whose outer faces are at 0.038, and cover 0.038
            // to 0.04. Moving the panels outward would bury them.
            s.Box("StripL", V(-0.039f, 0.03f + i * 0.015f, 0.1f), V(0.002f, 0.005f, 0.18f), Energy, scope: true);
            s.Box("StripR", V(0.039f, 0.03f + i * 0.015f, 0.1f), V(0.002f, 0.005f, 0.18f), Energy, scope: true);
        }
        s.Tube("Core", V(0f, 0.05f, 0.32f), 0.012f, 0.2f, Energy, 12, scope: true);
        // The rings shrink by 2 mm each toward the front, from a radius of 0.03 to 0.022, and stay
        // wider than the glowing core of 0.012 that runs through them.
        for (int i = 0; i < 5; i++) s.Tube("Coil", V(0f, 0.05f, 0.25f + i * 0.035f), 0.03f - i * 0.002f, 0.014f, Steel, 16);
        s.Bell("Emitter", V(0f, 0.05f, 0.45f), 0.04f, 0.05f, Dark, forward: false);
        s.Tube("EmitterGlow", V(0f, 0.05f, 0.476f), 0.02f, 0.004f, Energy, 16, scope: true);
        s.Box("SightBlock", V(0f, 0.119f, 0.16f), V(0.02f, 0.036f, 0.03f), Dark);
        s.Box("SightGlow", V(0f, 0.139f, 0.16f), V(0.006f, 0.004f, 0.02f), Energy, scope: true);
        Grip(s, -14f, Polymer);
        s.Group = "pump";
        s.Box("Pump", V(0f, 0.0f, 0.3f), V(0.05f, 0.036f, 0.12f), Polymer);
        for (int i = 0; i < 5; i++) s.Box("PumpRidge", V(0f, -0.02f, 0.255f + i * 0.022f), V(0.052f, 0.005f, 0.008f), Dark);
        // The cell takes the group name that other guns use for a magazine. Its window and cap are
        // added under the same group, so the whole cell moves as one.
        s.Group = "magazine";
        s.Box("Cell", V(0f, 0.07f, -0.07f), V(0.04f, 0.05f, 0.07f), Dark);
        s.Box("CellWindow", V(0.021f, 0.07f, -0.07f), V(0.002f, 0.03f, 0.05f), Energy, scope: true);
        s.Box("CellCap", V(0f, 0.098f, -0.07f), V(0.03f, 0.006f, 0.05f), Steel);
        s.Group = "";
        s.Box("Stock", V(0f, 0.03f, -0.13f), V(0.05f, 0.07f, 0.1f), Body);
        s.Box("ButtPad", V(0f, 0.03f, -0.185f), V(0.054f, 0.08f, 0.012f), Dark);
        s.Screws("Bolt", V(0.037f, 0.08f, 0.0f), V(0.037f, 0.08f, 0.2f), 4, Steel);
        // The sight height is 2 mm above the glowing bar on the sight block, whose top is at 0.139
        // + 0.002 = 0.141.
        return Done(s, Blaster, V(0f, 0.05f, 0.48f), V(0.04f, 0.06f, 0.1f), 0.143f);
    }

    /// <summary>
    /// Only the magazine is a moving group here; the launcher and the bayonet are fixed parts of
    /// the rifle.
    /// </summary>
    private static GunModel MakeAutoShooter()
    {
        var s = new Sketch(AutoShooter);
        // a rifle with wooden furniture, a steeply curved magazine, a tall front sight tower, a launcher and a bayonet
        s.Box("Receiver", V(0f, 0.04f, 0.08f), V(0.04f, 0.05f, 0.26f), Body);
        s.Box("DustCover", V(0f, 0.07f, 0.07f), V(0.034f, 0.016f, 0.24f), Body);
        for (int i = 0; i < 3; i++) s.Box("CoverRib", V(0f, 0.079f, 0.0f + i * 0.05f), V(0.03f, 0.003f, 0.01f), Steel);
        s.Box("SelectorLever", V(0.022f, 0.045f, 0.05f), V(0.003f, 0.012f, 0.09f), Steel);
        s.Box("ChargingHandle", V(0.027f, 0.055f, 0.15f), V(0.014f, 0.01f, 0.012f), Steel);
        s.Box("Handguard", V(0f, 0.035f, 0.3f), V(0.046f, 0.046f, 0.17f), Wood);
        s.Box("UpperGuard", V(0f, 0.07f, 0.28f), V(0.03f, 0.018f, 0.14f), Wood);
        s.Tube("GasTube", V(0f, 0.07f, 0.36f), 0.008f, 0.1f, Steel);
        s.Tube("Barrel", V(0f, 0.045f, 0.5f), 0.009f, 0.26f, Steel, 14);
        s.Box("SightTower", V(0f, 0.075f, 0.56f), V(0.016f, 0.05f, 0.02f), Steel, 20f);
        s.Box("SightPost", V(0f, 0.1f, 0.56f), V(0.004f, 0.012f, 0.004f), Dark);
        s.Box("MuzzleBrake", V(0f, 0.045f, 0.64f), V(0.022f, 0.022f, 0.04f), Dark, -10f);
        s.Box("RearSight", V(0f, 0.084f, 0.16f), V(0.02f, 0.01f, 0.04f), Steel);
        // bayonet under the barrel: its own melee
        s.Box("BayonetLug", V(0f, 0.025f, 0.6f), V(0.014f, 0.016f, 0.03f), Dark);
        // The blade covers z = 0.63 to 0.81 and so reaches 15 cm past the muzzle point at 0.66. It
        // hangs below the bore line, with its top at 0.041 against the bore's 0.045.
        s.Box("BayonetBlade", V(0f, 0.03f, 0.72f), V(0.004f, 0.022f, 0.18f), Steel);
        s.Box("BayonetEdge", V(0f, 0.019f, 0.73f), V(0.002f, 0.004f, 0.16f), Body);
        // the launcher under the handguard: its own grenade
        s.Tube("LauncherTube", V(0f, -0.008f, 0.33f), 0.02f, 0.2f, Olive, 14);
        // A thin dark disc over the tube's front end at z = 0.43 stands for the opening, as the
        // tube itself is not marked open.
        s.Tube("LauncherBore", V(0f, -0.008f, 0.431f), 0.014f, 0.003f, Dark, 14);
        s.Box("LauncherTrigger", V(0f, -0.034f, 0.24f), V(0.006f, 0.02f, 0.006f), Dark, 15f);
        s.Box("LauncherMount", V(0f, 0.012f, 0.33f), V(0.02f, 0.012f, 0.18f), Dark);
        Grip(s, -16f, Wood);
        s.Group = "magazine";
        for (int i = 0; i < 5; i++)
        {
            float a = 6f + i * 9f;
            // The square term bends the magazine: z runs 0.105, 0.121, 0.141, 0.165, 0.193, so
            // each section steps further forward than the last while its tilt grows by 9 degrees,
            // from 6 to 42. Sections are 34 mm tall at a pitch of 30 mm, and the overlap hides the
            // joints.
            float z = 0.105f + i * 0.014f + i * i * 0.002f;
            s.Box("MagazineSection", V(0f, -0.02f - i * 0.03f, z), V(0.024f, 0.034f, 0.046f), Steel, a);
            s.Box("MagazineRib", V(0.0125f, -0.02f - i * 0.03f, z), V(0.002f, 0.02f, 0.03f), Dark, a);
        }
        s.Group = "";
        s.Box("StockWrist", V(0f, 0.02f, -0.09f), V(0.03f, 0.05f, 0.1f), Wood, -6f);
        s.Box("Stock", V(0f, 0.0f, -0.22f), V(0.038f, 0.09f, 0.18f), Wood, -4f);
        s.Box("ButtPlate", V(0f, -0.006f, -0.315f), V(0.04f, 0.1f, 0.012f), Steel, -4f);
        s.Screws("Rivet", V(0.0205f, 0.03f, -0.02f), V(0.0205f, 0.03f, 0.18f), 5, Steel);
        // The eye line is 4 mm above the sight post's top (0.1 + 0.006), which itself stands
        // higher than the rear sight.
        return Done(s, AutoShooter, V(0f, 0.045f, 0.66f), V(0.025f, 0.055f, 0.1f), 0.11f);
    }

    /// <summary>The axis the minigun's barrels turn about: a point in the model's frame, the turn being about +Z.</summary>
    public static readonly Vector3 MinigunAxis = V(0f, 0.09f, 0f);

    /// <summary>
    /// Barrels, clamps and spindle form the turning group, built round MinigunAxis; motor, housing
    /// and feed stay still.
    /// </summary>
    private static GunModel MakeMinigun()
    {
        var s = new Sketch(Minigun);
        // The upper gun is placed from this axis, but the grip, its mount and the ammunition box
        // are placed from the origin, where the hand is. Changing the axis therefore moves the two
        // halves against each other.
        var axis = MinigunAxis;
        // six barrels in a turning cluster ahead of a big motor housing, a top handle, the feed chute to a box
        s.Group = "barrels";
        for (int i = 0; i < 6; i++)
        {
            // Six barrels at 60 degrees on a circle of 28 mm are 28 mm apart, so barrels 17 mm
            // thick leave 11 mm between them. The ring looks the same after each sixth of a turn.
            // The clamps, 42 mm in radius, reach past the barrels' outer edge at 36.5 mm.
            float a = i * MathF.PI / 3f;
            s.Tube("Barrel", axis + V(0.028f * MathF.Cos(a), 0.028f * MathF.Sin(a), 0.42f), 0.0085f, 0.56f, Steel, 12);
            s.Tube("BarrelTip", axis + V(0.028f * MathF.Cos(a), 0.028f * MathF.Sin(a), 0.705f), 0.0065f, 0.01f, Dark, 10);
        }
        for (int i = 0; i < 3; i++) s.Tube("Clamp", axis + V(0f, 0f, 0.26f + i * 0.2f), 0.042f, 0.018f, Dark, 16);
        s.Tube("Spindle", axis + V(0f, 0f, 0.42f), 0.012f, 0.56f, Dark, 12);
        // The group is cleared before the rotor, so the collar in front of the housing does not
        // turn with the barrels.
        s.Group = "";
        s.Tube("Rotor", axis + V(0f, 0f, 0.12f), 0.048f, 0.06f, Body, 16);
        s.Box("Housing", axis + V(0f, -0.005f, -0.02f), V(0.11f, 0.11f, 0.22f), Body);
        s.Box("HousingTop", axis + V(0f, 0.06f, -0.02f), V(0.08f, 0.014f, 0.2f), Body);
        for (int i = 0; i < 5; i++) s.Box("CoolingFin", axis + V(0.057f, -0.005f, -0.1f + i * 0.035f), V(0.006f, 0.08f, 0.01f), Dark);
        for (int i = 0; i < 5; i++) s.Box("CoolingFin", axis + V(-0.057f, -0.005f, -0.1f + i * 0.035f), V(0.006f, 0.08f, 0.01f), Dark);
        s.Tube("Motor", axis + V(0f, -0.07f, -0.05f), 0.03f, 0.12f, Dark, 14);
        s.Box("HandlePostFront", axis + V(0f, 0.095f, 0.06f), V(0.014f, 0.06f, 0.016f), Steel);
        s.Box("HandlePostRear", axis + V(0f, 0.095f, -0.1f), V(0.014f, 0.06f, 0.016f), Steel);
        s.Box("HandleBar", axis + V(0f, 0.128f, -0.02f), V(0.02f, 0.016f, 0.2f), Polymer);
        s.Box("FrontGrip", axis + V(-0.075f, -0.03f, 0.1f), V(0.03f, 0.09f, 0.034f), Polymer, 10f);
        s.Box("FrontGripArm", axis + V(-0.06f, 0.0f, 0.1f), V(0.03f, 0.012f, 0.012f), Steel);
        // the firing hand's grip and the feed
        Grip(s, -8f, Polymer);
        s.Box("GripMount", V(0f, 0.02f, 0.0f), V(0.03f, 0.03f, 0.06f), Dark);
        s.Box("FeedChute", axis + V(0.07f, -0.07f, 0.02f), V(0.03f, 0.02f, 0.16f), Olive, -20f);
        s.Box("AmmoBox", V(0.1f, -0.09f, 0.04f), V(0.08f, 0.1f, 0.14f), Olive);
        s.Box("AmmoBoxLid", V(0.1f, -0.036f, 0.04f), V(0.084f, 0.008f, 0.144f), Olive);
        s.Box("AmmoBoxHandle", V(0.1f, -0.028f, 0.04f), V(0.01f, 0.006f, 0.05f), Dark);
        s.Screws("Bolt", axis + V(0.056f, 0.04f, -0.11f), axis + V(0.056f, 0.04f, 0.07f), 4, Steel);
        // Shots leave from the top of the ring, 28 mm above the axis. At rest barrels stand at 60
        // and 120 degrees, so one reaches that spot after a turn of 30 degrees. The eye line,
        // 0.141 above the axis, clears the handle bar's top by 5 mm.
        return Done(s, Minigun, axis + V(0f, 0.028f, 0.72f), axis + V(0.06f, -0.03f, 0.02f), axis.Y + 0.141f);
    }

    /// <summary>
    /// The body and rings are fixed and the cell below is the one moving group. Plasma parts keep
    /// their glow under a skin.
    /// </summary>
    private static GunModel MakePulser()
    {
        var s = new Sketch(Pulser);
        // a slab-sided pulse gun: four glowing rings stand round a short barrel, a power cell under the body
        s.Box("Body", V(0f, 0.045f, 0.07f), V(0.046f, 0.07f, 0.22f), Body);
        s.Box("BodyNose", V(0f, 0.04f, 0.2f), V(0.04f, 0.05f, 0.06f), Body, 8f);
        s.Box("TopHandle", V(0f, 0.1f, 0.06f), V(0.014f, 0.012f, 0.16f), Polymer);
        s.Box("TopHandlePostF", V(0f, 0.088f, 0.13f), V(0.012f, 0.024f, 0.012f), Polymer);
        s.Box("TopHandlePostR", V(0f, 0.088f, -0.01f), V(0.012f, 0.024f, 0.012f), Polymer);
        s.Tube("Barrel", V(0f, 0.045f, 0.29f), 0.008f, 0.14f, Dark, 12);
        for (int i = 0; i < 4; i++)
        {
            float z = 0.24f + i * 0.035f;
            s.Tube("Ring", V(0f, 0.045f, z), 0.026f, 0.008f, Steel, 16);
            // The glow disc starts exactly at the ring's front face (z + 0.004) and stands 2 mm
            // proud of it. Being 4 mm smaller in radius, it leaves a steel rim round the light.
            s.Tube("RingGlow", V(0f, 0.045f, z + 0.005f), 0.022f, 0.002f, Plasma, 16, scope: true);
            s.Box("RingStrut", V(0f, 0.058f, z), V(0.004f, 0.02f, 0.008f), Dark);
        }
        s.Tube("Tip", V(0f, 0.045f, 0.365f), 0.011f, 0.012f, Plasma, 12, scope: true);
        for (int i = 0; i < 4; i++) s.Box("SideVent", V(0.0235f, 0.05f, 0.01f + i * 0.03f), V(0.002f, 0.03f, 0.012f), Dark);
        for (int i = 0; i < 4; i++) s.Box("SideVent", V(-0.0235f, 0.05f, 0.01f + i * 0.03f), V(0.002f, 0.03f, 0.012f), Dark);
        s.Box("Display", V(0f, 0.081f, -0.02f), V(0.03f, 0.004f, 0.04f), Plasma, scope: true);
        Grip(s, -10f, Polymer);
        s.Group = "magazine";
        s.Box("Cell", V(0f, -0.02f, 0.11f), V(0.03f, 0.06f, 0.05f), Dark);
        s.Box("CellGlow", V(0.016f, -0.02f, 0.11f), V(0.002f, 0.04f, 0.03f), Plasma, scope: true);
        s.Group = "";
        s.Box("Stub", V(0f, 0.04f, -0.07f), V(0.04f, 0.06f, 0.06f), Polymer);
        // There are no sight posts, so the eye line is set 5 mm above the carrying handle's top at
        // 0.106. The muzzle lies just ahead of the glowing tip, which ends at 0.371.
        return Done(s, Pulser, V(0f, 0.045f, 0.375f), V(0.03f, 0.05f, 0.1f), 0.111f);
    }

    /// <summary>
    /// Rails, coils and capacitors are fixed; the box magazine is the moving group. The optic keeps
    /// its own finish.
    /// </summary>
    private static GunModel MakeSlugger()
    {
        var s = new Sketch(Slugger);
        // two long rails with coils between them, capacitors on a heavy rear body, a big box magazine, a thick stock
        s.Box("RearBody", V(0f, 0.04f, 0.05f), V(0.06f, 0.08f, 0.24f), Body);
        s.Box("RailTop", V(0f, 0.075f, 0.42f), V(0.03f, 0.014f, 0.5f), Steel);
        s.Box("RailBottom", V(0f, 0.015f, 0.42f), V(0.03f, 0.014f, 0.5f), Steel);
        // The coils just fit between the rails: they span y = 0.023 to 0.067, and the rails' inner
        // faces are at 0.022 and 0.068. A larger radius would push them into the rails.
        for (int i = 0; i < 6; i++) s.Tube("Coil", V(0f, 0.045f, 0.22f + i * 0.07f), 0.022f, 0.02f, Brass, 14);
        s.Tube("Bore", V(0f, 0.045f, 0.42f), 0.007f, 0.5f, Dark, 10);
        s.Box("RailCapTop", V(0f, 0.075f, 0.675f), V(0.036f, 0.02f, 0.012f), Dark);
        s.Box("RailCapBottom", V(0f, 0.015f, 0.675f), V(0.036f, 0.02f, 0.012f), Dark);
        for (int i = 0; i < 3; i++) s.Tube("Capacitor", V(-0.04f, 0.02f + i * 0.028f, 0.05f), 0.012f, 0.16f, Olive, 12);
        s.Box("CapacitorStrap", V(-0.038f, 0.048f, 0.1f), V(0.03f, 0.09f, 0.01f), Dark);
        s.Box("ChargeLamp", V(0.031f, 0.07f, 0.1f), V(0.003f, 0.012f, 0.03f), Energy, scope: true);
        s.Box("OpticBase", V(0f, 0.08f, 0.06f), V(0.026f, 0.01f, 0.06f), Dark, scope: true);
        // The tube is open because the player aims through it. Its axis at 0.1 is shared by the
        // lens, the dot and the sight height, so the four values go together.
        s.Tube("Optic", V(0f, 0.1f, 0.06f), 0.016f, 0.08f, Dark, 14, scope: true, open: true);
        s.Tube("OpticLens", V(0f, 0.1f, 0.097f), 0.0145f, 0.003f, Lens, 14, scope: true);
        // The dot sits about a millimetre behind the lens, on the eye's side, and is 1.4 mm wide,
        // so it covers little of the target.
        s.Box("Dot", V(0f, 0.1f, 0.094f), V(0.0014f, 0.0014f, 0.0005f), RedDot, scope: true);
        Grip(s, -12f, Polymer);
        s.Group = "magazine";
        s.Box("Magazine", V(0f, -0.04f, 0.12f), V(0.044f, 0.09f, 0.07f), Steel);
        s.Box("MagazineBase", V(0f, -0.088f, 0.12f), V(0.05f, 0.01f, 0.076f), Dark);
        s.Box("MagazineWindow", V(0.023f, -0.04f, 0.12f), V(0.002f, 0.05f, 0.02f), Brass);
        s.Group = "";
        s.Box("Stock", V(0f, 0.03f, -0.17f), V(0.05f, 0.1f, 0.2f), Polymer);
        // A dark box 1 mm wider than the stock on each side reads as an opening from the side; the
        // stock behind it is solid.
        s.Box("StockHole", V(0f, 0.02f, -0.15f), V(0.052f, 0.04f, 0.1f), Dark);
        s.Box("ButtPad", V(0f, 0.03f, -0.275f), V(0.054f, 0.11f, 0.014f), Dark);
        s.Screws("Bolt", V(0.031f, 0.02f, -0.03f), V(0.031f, 0.02f, 0.14f), 4, Steel);
        return Done(s, Slugger, V(0f, 0.045f, 0.69f), V(0.035f, 0.05f, 0.08f), 0.1f);
    }

    /// <summary>Where the double barrel breaks open: the hinge pin, the turn being about +X.</summary>
    public static readonly Vector3 ThumperHinge = V(0f, 0.02f, 0.07f);

    /// <summary>
    /// Builds the one gun here with two muzzles. The barrels swing open on ThumperHinge with all
    /// that is attached to them, and each shell has a group of its own inside that one.
    /// </summary>
    private static GunModel MakeThumper()
    {
        var s = new Sketch(Thumper);
        // a short side-by-side: two fat barrels on a rib, wooden fore-end, a steel action with hammers and a top lever
        s.Box("Action", V(0f, 0.03f, 0.03f), V(0.05f, 0.05f, 0.08f), Steel);
        s.Box("ActionPlateL", V(-0.026f, 0.028f, 0.03f), V(0.002f, 0.036f, 0.06f), Brass);
        s.Box("ActionPlateR", V(0.026f, 0.028f, 0.03f), V(0.002f, 0.036f, 0.06f), Brass);
        s.Box("TopLever", V(0f, 0.06f, -0.015f), V(0.012f, 0.006f, 0.04f), Dark, -5f);
        s.Box("HammerL", V(-0.013f, 0.062f, -0.01f), V(0.006f, 0.024f, 0.012f), Dark, -35f);
        s.Box("HammerR", V(0.013f, 0.062f, -0.01f), V(0.006f, 0.024f, 0.012f), Dark, -35f);
        s.Box("TriggerFront", V(0f, 0.0f, 0.035f), V(0.005f, 0.02f, 0.006f), Dark, 15f);
        s.Box("TriggerBack", V(0f, 0.0f, 0.02f), V(0.005f, 0.02f, 0.006f), Dark, 15f);
        s.Box("Guard", V(0f, -0.014f, 0.03f), V(0.008f, 0.006f, 0.06f), Steel);
        s.Box("Grip", V(0f, -0.03f, -0.04f), V(0.032f, 0.09f, 0.05f), Wood, -28f);
        s.Box("GripCap", V(0f, -0.072f, -0.06f), V(0.032f, 0.008f, 0.05f), Dark, -28f);
        for (int i = 0; i < 3; i++) s.Box("Checker", V(0.0165f, -0.015f - i * 0.018f, -0.035f - i * 0.008f), V(0.002f, 0.012f, 0.03f), Dark, -28f);
        // Whatever must tip with the barrels has to be added before the group changes: rings,
        // bores, rib, bead, fore-end and lug. The barrels' back ends are at 0.25 - 0.18 = 0.07,
        // the same z as the hinge, so the break opens right at the action's face.
        s.Group = "barrels";
        s.Tube("BarrelL", V(-0.0135f, 0.04f, 0.25f), 0.0135f, 0.36f, Steel, 14);
        s.Tube("BarrelR", V(0.0135f, 0.04f, 0.25f), 0.0135f, 0.36f, Steel, 14);
        s.Tube("MuzzleRingL", V(-0.0135f, 0.04f, 0.43f), 0.0145f, 0.012f, Dark, 14);
        s.Tube("MuzzleRingR", V(0.0135f, 0.04f, 0.43f), 0.0145f, 0.012f, Dark, 14);
        s.Tube("BoreL", V(-0.0135f, 0.04f, 0.437f), 0.0105f, 0.002f, Dark, 14);
        s.Tube("BoreR", V(0.0135f, 0.04f, 0.437f), 0.0105f, 0.002f, Dark, 14);
        s.Box("Rib", V(0f, 0.056f, 0.25f), V(0.008f, 0.006f, 0.36f), Steel);
        s.Box("Bead", V(0f, 0.0635f, 0.42f), V(0.005f, 0.006f, 0.006f), Brass);
        s.Box("ForeEnd", V(0f, 0.012f, 0.17f), V(0.04f, 0.03f, 0.14f), Wood);
        s.Box("ForeEndTip", V(0f, 0.012f, 0.245f), V(0.036f, 0.026f, 0.012f), Dark);
        s.Box("ForeEndLatch", V(0f, -0.004f, 0.2f), V(0.01f, 0.006f, 0.02f), Steel);
        s.Box("Lug", V(0f, 0.018f, 0.085f), V(0.014f, 0.012f, 0.03f), Steel);
        // The path places the left shell inside the barrels group: it swings with them and can
        // still be moved or hidden without the right one.
        s.Group = "barrels/shellLeft";
        // The head starts at z = 0.072, 2 mm inside the breech, and is narrower than the barrel,
        // so it comes into view when the gun is broken open.
        s.Tube("ShellHeadL", V(-0.0135f, 0.04f, 0.074f), 0.0115f, 0.004f, Brass, 12);
        s.Tube("ShellBodyL", V(-0.0135f, 0.04f, 0.1f), 0.0105f, 0.05f, Red, 12);
        s.Group = "barrels/shellRight";
        s.Tube("ShellHeadR", V(0.0135f, 0.04f, 0.074f), 0.0115f, 0.004f, Brass, 12);
        s.Tube("ShellBodyR", V(0.0135f, 0.04f, 0.1f), 0.0105f, 0.05f, Red, 12);
        s.Group = "";
        s.Screws("Pin", V(0.0255f, 0.02f, 0.0f), V(0.0255f, 0.02f, 0.06f), 2, Steel);
        // Done takes one muzzle and one port, so this model is filled in directly. Both lists hold
        // the left barrel first and the right one second; keep that order the same in the two, so
        // an index means the same barrel.
        var m = new GunModel
        {
            Name = Thumper, Parts = s.Parts, Muzzles = [V(-0.0135f, 0.04f, 0.44f), V(0.0135f, 0.04f, 0.44f)],
            ShellPorts = [V(-0.0135f, 0.05f, 0.08f), V(0.0135f, 0.05f, 0.08f)], SightHeight = 0.068f,
        };
        return m;
    }

    /// <summary>
    /// The tube lies along y = 0.09, above the hand at the origin, and reaches behind it to z =
    /// -0.33. The rocket in the front is the moving group.
    /// </summary>
    private static GunModel MakeRpg()
    {
        var s = new Sketch(Rpg);
        // a long tube on the shoulder with wooden heat guards, a flared blast cone behind, two grips, a side optic,
        // and the rocket's warhead standing out of the front
        s.Tube("Tube", V(0f, 0.09f, 0.12f), 0.035f, 0.9f, Olive, 16);
        s.Tube("GuardFront", V(0f, 0.09f, 0.2f), 0.04f, 0.16f, Wood, 16);
        s.Tube("GuardRear", V(0f, 0.09f, -0.02f), 0.04f, 0.16f, Wood, 16);
        // Bands at z = -0.1, 0, 0.1 and 0.2 have a radius of 0.042, so they show over the wooden
        // guards of 0.04 as well as over the bare tube.
        for (int i = 0; i < 4; i++) s.Tube("Band", V(0f, 0.09f, -0.1f + i * 0.1f), 0.042f, 0.008f, Dark, 16);
        s.Bell("BlastCone", V(0f, 0.09f, -0.37f), 0.06f, 0.1f, Olive, forward: false);
        s.Tube("BlastConeLip", V(0f, 0.09f, -0.42f), 0.061f, 0.01f, Dark, 16);
        s.Tube("MuzzleRing", V(0f, 0.09f, 0.57f), 0.04f, 0.016f, Dark, 16);
        s.Box("FrontSight", V(0f, 0.135f, 0.48f), V(0.006f, 0.02f, 0.01f), Dark);
        s.Box("RearSight", V(0f, 0.135f, 0.05f), V(0.02f, 0.016f, 0.008f), Dark);
        s.Box("GripMount", V(0f, 0.045f, 0.02f), V(0.026f, 0.03f, 0.08f), Dark);
        s.Box("Grip", V(0f, -0.02f, -0.005f), V(0.03f, 0.1f, 0.042f), Wood, -10f);
        s.Box("Guard", V(0f, 0.01f, 0.04f), V(0.01f, 0.006f, 0.06f), Steel);
        s.Box("Trigger", V(0f, 0.02f, 0.03f), V(0.005f, 0.02f, 0.006f), Dark, 15f);
        s.Box("FrontGrip", V(0f, 0.01f, 0.2f), V(0.03f, 0.09f, 0.04f), Wood, 6f);
        s.Box("FrontGripMount", V(0f, 0.05f, 0.2f), V(0.024f, 0.02f, 0.05f), Dark);
        s.Box("ShoulderPad", V(0f, 0.045f, -0.2f), V(0.03f, 0.02f, 0.12f), Dark);
        // the optic on the left keeps its own finish
        s.Box("OpticMount", V(-0.045f, 0.1f, 0.12f), V(0.02f, 0.03f, 0.06f), Dark, scope: true);
        s.Tube("Optic", V(-0.062f, 0.12f, 0.12f), 0.013f, 0.14f, Dark, 14, scope: true);
        s.Tube("OpticLens", V(-0.062f, 0.12f, 0.191f), 0.011f, 0.003f, Glass, 14, scope: true);
        s.Bell("OpticEye", V(-0.062f, 0.12f, 0.04f), 0.016f, 0.03f, Dark, forward: false, scope: true);
        // The rocket is this weapon's magazine group, so it can leave the tube as one piece. The
        // neck starts at the tube's front end (z = 0.57); nothing of the rocket is modelled
        // further inside.
        s.Group = "magazine";
        s.Tube("RocketNeck", V(0f, 0.09f, 0.6f), 0.028f, 0.06f, Olive, 14);
        s.Bell("Warhead", V(0f, 0.09f, 0.68f), 0.05f, 0.12f, Olive, forward: true);
        s.Bell("WarheadNose", V(0f, 0.09f, 0.76f), 0.035f, 0.05f, Olive, forward: true);
        s.Tube("Fuze", V(0f, 0.09f, 0.795f), 0.008f, 0.024f, Steel, 10);
        s.Tube("WarheadBand", V(0f, 0.09f, 0.64f), 0.051f, 0.01f, Red, 16);
        s.Group = "";
        // The muzzle is at the mouth of the tube, not at the tip of the warhead standing 0.2 m
        // further out. The port lies in the blast cone at the back, and the eye line is 15 mm over
        // the front sight.
        return Done(s, Rpg, V(0f, 0.09f, 0.58f), V(0f, 0.09f, -0.4f), 0.16f);
    }

    /// <summary>
    /// Here the origin is on the rocket's own axis, not at a grip. Warhead and nose have the sizes
    /// and spacing of those on the loaded tube; with this origin at the tube's muzzle (z = 0.58)
    /// they would land at 0.68 and 0.76, just where the loaded ones are.
    /// </summary>
    private static GunModel MakeFlyingRocket()
    {
        const string name = "rocket";
        var s = new Sketch(name);
        s.Tube("Body", V(0f, 0f, -0.1f), 0.03f, 0.3f, Olive, 12);
        s.Bell("Warhead", V(0f, 0f, 0.1f), 0.05f, 0.12f, Olive, forward: true);
        s.Bell("Nose", V(0f, 0f, 0.18f), 0.035f, 0.05f, Olive, forward: true);
        s.Tube("Band", V(0f, 0f, 0.05f), 0.051f, 0.01f, Red, 12);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            // The boxes are not turned, so width and height swap instead: fins 0 and 2 are wide in
            // X, fins 1 and 3 tall in Y, and all four point outward. Their inner edges at 0.025
            // lie inside the body's radius of 0.03, so they look attached.
            s.Box("Fin", V(0.045f * MathF.Cos(a), 0.045f * MathF.Sin(a), -0.22f), V(i % 2 == 0 ? 0.04f : 0.004f, i % 2 == 0 ? 0.004f : 0.04f, 0.06f), Dark);
        }
        s.Tube("Motor", V(0f, 0f, -0.26f), 0.022f, 0.01f, new Color(1f, 0.7f, 0.3f), 12);
        // The two points mark the nose and the motor at the tail. The sight height is 0 because
        // the rocket has no sights.
        return Done(s, name, V(0f, 0f, 0.2f), V(0f, 0f, -0.26f), 0f);
    }
}
