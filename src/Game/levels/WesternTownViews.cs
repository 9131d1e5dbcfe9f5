using System.Numerics;

namespace DuskRaid.Game.Levels;

/// <summary>
/// Fixed places of the western town to look at it from, the same on every build, so pictures of the town taken
/// before and after a change can be laid side by side.
/// </summary>
public static class WesternTownViews
{
    public static readonly Viewpoint[] All =
    {
        new("street", new Vector3(0.5f, 0f, -34f), -4f, 3f),                                   // the south end, up the main street
        new("saloon", new Vector3(3.5f, 0f, -9f), -62f, 8f),                                   // across the street to the saloon and its balcony
        new("tower", new Vector3(25.9f, WesternTownMeshes.DeckHeight, 3.4f), -105f, -10f),     // on the water tower's deck, over the roofs
        new("alley", new Vector3(-3f, 0f, 8.5f), -90f, 0f),                                    // down the alley by the saloon to the back lot
        new("lots", new Vector3(30f, 0f, -6f), -20f, 0f),                                      // the east back lot behind the sheriff's office
    };
}
