using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Levels;

namespace DuskRaid.Game.Content;

/// <summary>One named piece of generated content and the call that returns its cached instance.</summary>
public readonly record struct ContentEntry<T>(string Name, Func<T> Get) where T : class;

/// <summary>
/// Entry to all generated content of the game: textures, models and sounds, each made once per process on first
/// use (thread-safe) and shared from then on. <see cref="Warm"/> makes everything ahead of time, one asset per
/// step; <see cref="Prepare"/> has worker threads make it while a loading screen goes on drawing, and hands what is
/// to be drawn over to the backend.
/// </summary>
public static class ContentCache
{
    private static readonly Lazy<Func<object>[]> _steps = new(BuildSteps);
    private static readonly Lock _gate = new();
    private static Task? _warming;
    private static int _made;

    /// <summary>Assets a preparation step makes when nothing draws.</summary>
    private const int HeadlessBatch = 32;

    /// <summary>Number of steps <see cref="Warm"/> takes (one per asset).</summary>
    public static int StepCount => _steps.Value.Length;

    /// <summary>
    /// Generates every asset not made yet, one per step, yielding the fraction done (rising, ending at exactly 1).
    /// Assets already made cost nothing, so warming twice is cheap.
    /// </summary>
    public static IEnumerable<float> Warm()
    {
        var steps = _steps.Value;
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i]();
            yield return (float)(i + 1) / steps.Length;
        }
    }

    /// <summary>
    /// Starts making every asset on worker threads, once per process, and returns at once; whoever needs an asset
    /// before its worker is done waits for that one asset (or makes it). Each asset is made from its own fixed seeds, so
    /// the content is the same whatever order the threads run in.
    /// </summary>
    public static Task StartWarming()
    {
        lock (_gate)
            return _warming ??= Task.Run(() => Parallel.ForEach(_steps.Value,
                new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
                step =>
                {
                    step();
                    Interlocked.Increment(ref _made);
                }));
    }

    /// <summary>
    /// A scene's preparation: the workers make the content (started here unless start-up already did), while the
    /// steps only wait and tell how far they got, without holding up the frame; then every mesh and texture is handed
    /// to <paramref name="ahead"/>, and the steps wait for the backend to upload it before the scene's first frame.
    /// Without a backend that draws, the steps make the content themselves. Progress rises to 1.
    /// </summary>
    public static IEnumerable<float> Prepare(ContentAhead ahead)
    {
        var steps = _steps.Value;
        const float making = 0.7f, handing = 0.75f;
        if (!ahead.BackendAttached)
        {
            // Nothing draws (headless): the content is made here, a batch a step, so a load takes the same frames on
            // every run.
            for (int i = 0; i < steps.Length; i++)
            {
                HandOver(steps[i](), ahead);
                if (i % HeadlessBatch == HeadlessBatch - 1) yield return (float)(i + 1) / steps.Length;
            }
            yield return 1f;
            yield break;
        }
        var work = StartWarming();
        while (!work.IsCompleted)
        {
            float done = making * Volatile.Read(ref _made) / steps.Length;
            yield return done;
            yield return done; // no progress: the frame goes on drawing while the workers make the rest
        }
        for (int i = 0; i < steps.Length; i++)
        {
            HandOver(steps[i](), ahead);
            if (i % 32 == 31) yield return making + (handing - making) * (i + 1) / steps.Length;
        }
        // The backend uploads what was handed over a little each frame; the scene waits for it.
        int total = Math.Max(1, ahead.Pending);
        while (ahead.Pending > 0)
        {
            float done = handing + (1f - handing) * (total - ahead.Pending) / total * 0.99f;
            yield return done;
            yield return done;
        }
        yield return 1f;
    }

    /// <summary>
    /// Waits for the workers to make everything and hands it all to <paramref name="ahead"/> at once: for a run that
    /// starts in a scene of its own, with no loading screen before it, so that what it shows only later (icons, the
    /// effects) does not upload in play.
    /// </summary>
    public static void HandOverAll(ContentAhead ahead)
    {
        StartWarming().Wait();
        foreach (var step in _steps.Value) HandOver(step(), ahead);
    }

    /// <summary>Generates everything at once (tools, tests).</summary>
    public static void WarmAll()
    {
        foreach (var _ in Warm()) { }
    }

    private static void HandOver(object asset, ContentAhead ahead)
    {
        switch (asset)
        {
            case Mesh m:
                ahead.Add(m);
                break;
            case Texture t:
                ahead.Add(t);
                break;
            case Picture p:
                ahead.AddPicture(p.Texture);
                break;
            case GunModel g:
                HandOver(g.Parts, ahead);
                break;
            case IReadOnlyList<GunPart> parts:
                foreach (var part in parts) ahead.Add(part.Mesh);
                break;
            case IReadOnlyList<Mesh> pieces:
                foreach (var piece in pieces) ahead.Add(piece);
                break;
            case ToolModel tool:
                HandOver(tool.Model, ahead);
                break;
            case BuildingShell b:
                foreach (var mesh in new[] { b.Walls, b.Floor, b.Roof, b.WallsFar, b.RoofFar })
                    if (mesh != null) ahead.Add(mesh);
                break;
        }
    }

    /// <summary>A texture the interface shows.</summary>
    private sealed record Picture(Texture Texture);

    private static Func<object>[] BuildSteps()
    {
        var list = new List<Func<object>>();
        foreach (var e in Textures.All) list.Add(e.Get);
        foreach (var e in Models.All) list.Add(e.Get);
        foreach (var e in Sounds.All) list.Add(e.Get);
        list.Add(() => new Picture(SceneData.MenuArt.Backdrop));
        list.Add(() => new Picture(SceneData.MenuArt.Coin));
        list.Add(() => new Picture(SceneData.MenuIcons.Padlock));
        list.Add(() => SceneData.StageMeshes.Floor);
        list.Add(() => SceneData.StageMeshes.Backdrop);
        list.Add(() => SceneData.StageMeshes.Bulb);
        AddLevelKit(list);
        return list.ToArray();
    }

    /// <summary>What a level's build asks for besides the fixed models: guns, effects, icons, voices and the maps' own
    /// pieces.</summary>
    private static void AddLevelKit(List<Func<object>> list)
    {
        foreach (var e in GunModels.All) list.Add(e.Get);
        foreach (var e in GunModels.All) list.Add(() => Player.WeaponRig.DrawnParts(e.Get())); // the guns as the hands hold them
        list.AddRange(Player.HeldGunSkin.ContentSteps()); // each in one skinned draw with its hands
        foreach (var e in FamilyGunModels.All) list.Add(e.Get);
        foreach (var e in FamilyToolModels.All) list.Add(e.Get);
        foreach (var e in GunSounds.All) list.Add(e.Get);
        foreach (var e in FamilySounds.All) list.Add(e.Get);
        foreach (var e in EffectModels.Meshes) list.Add(e.Get);
        foreach (var e in EffectModels.TexturesAll) list.Add(e.Get);
        foreach (var e in PropModels.All) list.Add(e.Get);
        for (int i = 0; i < WeaponIcons.Count; i++)
        {
            int k = i;
            list.Add(() => new Picture(WeaponIcons.Get(k)));
        }
        list.Add(() => new Picture(WeaponIcons.Bullet));
        list.Add(() => new Picture(WeaponIcons.Grenade));
        list.Add(() => new Picture(HudIcons.Heart));
        list.Add(() => new Picture(HudIcons.Ration));
        list.Add(() => new Picture(MissionIcons.Heart));
        list.Add(() => new Picture(MissionIcons.Ration));
        list.Add(() => new Picture(MissionIcons.Target));
        list.Add(() => new Picture(FeedbackIcons.TickFalling));
        list.Add(() => new Picture(FeedbackIcons.TickRising));
        foreach (var palette in Player.HudPalette.All)
            for (int i = 0; i < FeedbackIcons.ArcSteps; i++)
            {
                int k = i;
                list.Add(() => new Picture(FeedbackIcons.Arc(k, palette)));
            }
        list.Add(() => SoldierModels.Rifle);
        list.Add(() => SoldierModels.Figure(SoldierLook.Rifleman));
        list.Add(() => SoldierModels.Figure(SoldierLook.Captain));
        list.Add(() => HitSounds.Body);
        list.Add(() => HitSounds.Head);
        list.Add(() => HitSounds.Kill);
        list.Add(() => EnemySounds.RifleShot);
        foreach (var c in Enum.GetValues<Engine.Kits.Tactical.Callout>()) list.Add(() => CalloutSounds.Of(c));
        list.Add(() => MissionSounds.LevelComplete);
        list.Add(() => MissionSounds.WinVoice);
        list.Add(() => MissionSounds.LossVoice);
        for (int i = 0; i < MissionSounds.VoiceCount - 2; i++)
        {
            int k = i;
            list.Add(() => MissionSounds.Call(k));
        }
        foreach (var make in NightCompoundMeshes.All) list.Add(() => make() ?? (object)Array.Empty<Mesh>());
        foreach (var building in NightCompoundLayout.Buildings) list.Add(() => NightCompoundMeshes.ShellOf(building));
        foreach (var door in NightCompoundDoors.Meshes) list.Add(door);
        foreach (var make in WesternTownMeshes.All) list.Add(() => make() ?? (object)Array.Empty<Mesh>());
        foreach (var make in SurvivalDepotMeshes.All) list.Add(make);
        list.Add(() => WesternTownMeshes.Street); // the pieces of the ground, every one of them
        list.Add(() => WesternTownMeshes.Ground);
        list.Add(() => SurvivalDepotMeshes.Fields);
        list.Add(() => SurvivalDepotMeshes.Wall);
    }
}
