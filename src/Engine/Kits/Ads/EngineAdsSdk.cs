namespace DuskRaid.Engine.Kits.Ads;

/// <summary>How a shown placement ended.</summary>
public enum EngineAdsShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>
/// The simulated video network of the engine: initialised once with the game's identifier and its
/// placements, it loads every placement by itself and loads it again after each show or failure, without
/// limit (a failure streak is logged once).
/// </summary>
public sealed class EngineAdsSdk : SimulatedAdNetwork
{
    private readonly Dictionary<string, EngineAdsPlacement> _placements = new(StringComparer.Ordinal);

    public override string NetworkName => "EngineAds";

    public static EngineAdsSdk Of(World world) => world.GetSystem<EngineAdsSdk>();

    public bool Initialised { get; private set; }
    public string GameId { get; private set; } = "";

    public void Initialise(string gameId, bool testMode, params string[] placementIds)
    {
        if (Initialised) return;
        Initialised = true;
        GameId = gameId ?? "";
        Settings.TestMode = testMode;
        Info("initialised for game " + (GameId.Length > 0 ? GameId : "(none)") + (testMode ? " in test mode" : ""));
        foreach (string id in placementIds)
        {
            if (string.IsNullOrEmpty(id) || _placements.ContainsKey(id)) continue;
            var p = new EngineAdsPlacement(this, id);
            _placements[id] = p;
            p.Fill();
        }
    }

    public bool IsReady(string placementId) => Initialised && _placements.TryGetValue(placementId ?? "", out var p) && p.IsReady;

    /// <summary>The content of a placement; null for a placement the network was not initialised with.</summary>
    public EngineAdsPlacement? PlacementContent(string placementId) =>
        _placements.TryGetValue(placementId ?? "", out var p) ? p : null;
}

/// <summary>One placement of the engine's network and the advertisement it holds.</summary>
public sealed class EngineAdsPlacement : SimulatedAd
{
    private bool _failing;

    internal EngineAdsPlacement(EngineAdsSdk sdk, string id) : base(sdk, id == "" ? AdFormat.Interstitial : FormatOf(id), id)
    {
    }

    private static AdFormat FormatOf(string id) =>
        id.Contains("reward", StringComparison.OrdinalIgnoreCase) ? AdFormat.RewardedVideo : AdFormat.Interstitial;

    /// <summary>Holds an advertisement that can be shown now.</summary>
    public bool IsShowable => IsReady;

    internal void Fill() => BeginLoad(() => _failing = false, error =>
    {
        if (!_failing) Network.Info("placement " + Unit + " failed to load: " + error + "; retrying");
        _failing = true;
        Fill();
    });

    /// <summary>Shows the advertisement; <paramref name="finished"/> gets the result in a later frame.</summary>
    public bool Show(Action<EngineAdsShowResult>? finished) => BeginShow(() => { }, outcome =>
    {
        Fill();
        finished?.Invoke(outcome switch
        {
            AdShowOutcome.Watched => EngineAdsShowResult.Finished,
            AdShowOutcome.Skipped => EngineAdsShowResult.Skipped,
            _ => EngineAdsShowResult.Failed,
        });
    });
}
