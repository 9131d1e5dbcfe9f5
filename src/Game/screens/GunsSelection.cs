using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Screens;

/// <summary>
/// On the parent of the level's gun models (child n is gun number n, child 0 is never shown by it): when it is
/// created it shows the two guns chosen in the armory. Other children stay as the scene has them.
/// </summary>
public sealed class GunsSelection : Component
{
    protected override void OnCreated()
    {
        Show(GameManager.Instance.Gun1);
        Show(GameManager.Instance.Gun2);
    }

    private void Show(int gunNumber)
    {
        if (gunNumber >= 1 && gunNumber < Transform.ChildCount) Transform.GetChild(gunNumber).SceneObject.SetActive(true);
    }
}

/// <summary>
/// On a gun model: puts the skin chosen in the armory on it when it is created. A skin paints every mesh renderer
/// of an active object under the model, except parts tagged "Scope", which keep their own material.
/// </summary>
public sealed class TextureForGun : Component
{
    public int current_Gun;
    public List<Texture> gun_skins = new();

    [NotCopied] private List<MeshRenderer>? _renderers;
    [NotCopied] private int _warnedSkin = -1;

    protected override void OnCreated()
    {
        var chosen = GameManager.Instance.WeaponsTexture;
        int x = (uint)current_Gun < (uint)chosen.Length ? chosen[current_Gun] : 0;
        GunTexture(x);
    }

    /// <summary>Skin <paramref name="x"/> of <see cref="gun_skins"/>; a number outside the list is reported once and skin 0 is used.</summary>
    public void GunTexture(int x)
    {
        if ((uint)x >= (uint)gun_skins.Count)
        {
            if (_warnedSkin != x)
            {
                _warnedSkin = x;
                Log.Warning("skin " + x + " is not in the skin list of " + Name + " (" + gun_skins.Count + " skins); skin 0 is used");
            }
            x = 0;
        }
        if (gun_skins.Count == 0) return;
        var skin = gun_skins[x];
        var renderers = _renderers ??= new List<MeshRenderer>();
        renderers.Clear();
        // the parts themselves may not count as active yet while the model is being switched on
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.SceneObject.Tag == Names.Tag.Scope || !ShownUnderThis(r.Transform)) continue;
            r.Material.MainTexture = skin;
        }
    }

    private bool ShownUnderThis(Transform t)
    {
        for (var p = t; p != null && p != Transform; p = p.Parent)
            if (!p.SceneObject.ActiveSelf) return false;
        return true;
    }
}
