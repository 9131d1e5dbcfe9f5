using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.Kits.Ads;

/// <summary>What an advertisement is: a full-screen one shown between screens, a video watched for a reward,
/// or a banner in the top strip.</summary>
public enum AdFormat
{
    Interstitial,
    RewardedVideo,
    Banner,
}

/// <summary>How a load request ends on a simulated network.</summary>
public enum AdLoadOutcome
{
    Filled,
    NoFill,
}

/// <summary>How a shown advertisement ends: watched to the end, skipped (closed early), or not shown at all.</summary>
public enum AdShowOutcome
{
    Watched,
    Skipped,
    Failed,
}

/// <summary>
/// Outcomes a test (or a scene) decides in advance: each load request takes the next load outcome, each show
/// the next show outcome; an empty queue leaves the decision to the fill rate and to the player.
/// </summary>
public sealed class AdScript
{
    public Queue<AdLoadOutcome> Loads { get; } = new();

    /// <summary>A scripted watched or skipped show still covers the screen, for one frame, before it ends.</summary>
    public Queue<AdShowOutcome> Shows { get; } = new();
}

/// <summary>The settings of one simulated network: how long a load takes, how often it fills, test mode, and
/// the scripted outcomes.</summary>
public sealed class AdSimulation
{
    /// <summary>Seconds of real time from a load request to its loaded or failed event.</summary>
    public float LoadLatency { get; set; } = 0.5f;

    /// <summary>Share of load requests that get an advertisement, from 0 to 1.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Test advertisements are marked as such on screen.</summary>
    public bool TestMode { get; set; } = true;

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float VideoSeconds { get; set; } = 6f;

    /// <summary>Seconds before an interstitial offers its close button.</summary>
    public float CloseDelay { get; set; } = 2f;

    public AdScript Script { get; set; } = new();
}

/// <summary>One picture of a creative with the caption shown under it.</summary>
public sealed record AdPicture(Texture Texture, string Caption);

/// <summary>
/// What an advertisement shows, handed to the networks by the game: a headline, a line of text, the label of
/// its call to action and pictures (a video plays them one after another).
/// </summary>
public sealed class AdCreative
{
    public string Headline { get; init; } = "";
    public string Body { get; init; } = "";
    public string CallToAction { get; init; } = "";
    public IReadOnlyList<AdPicture> Pictures { get; init; } = [];
}

/// <summary>Hands the networks the creative to show for a format and an ad unit (or placement, or location).</summary>
public interface IAdCreativeSource
{
    AdCreative? CreativeFor(AdFormat format, string unit);
}

/// <summary>Keeps keys out of the log: only their length is written.</summary>
public static class AdSecrets
{
    public static string Masked(string? secret) =>
        string.IsNullOrEmpty(secret) ? "(no key)" : "(key of " + secret.Length + " characters)";
}
