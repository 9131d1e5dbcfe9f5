using DuskRaid.Engine.Rendering;

namespace DuskRaid.Game.Content;

/// <summary>
/// The eight skins of a gun, entry k being skin k: plain gunmetal, woodland, desert, urban, night, arctic, tiger
/// stripes and gold. Every gun takes the same eight finishes, so a skin means the same look on each of them.
/// </summary>
public static class GunSkins
{
    public static List<Texture> For(int catalogIndex)
    {
        var list = new List<Texture>(8);
        for (int k = 0; k < 8; k++) list.Add(Textures.GunSkin(k));
        return list;
    }
}
