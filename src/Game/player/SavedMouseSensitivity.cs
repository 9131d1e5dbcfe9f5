using System.Globalization;
using DuskRaid.Engine;
using DuskRaid.Game.State;

namespace DuskRaid.Game.Player;

/// <summary>
/// The mouse sensitivity kept in the preferences, as the view components of a world read it. A value no mouse can
/// use (outside <see cref="ViewTurn.MinMouseSensitivity"/> to <see cref="ViewTurn.MaxMouseSensitivity"/>) reads as
/// the default; it is reported once, not by every component that reads it.
/// </summary>
public sealed class SavedMouseSensitivity : WorldSystem
{
    private bool _warned;
    private float _warnedOf;

    /// <summary>Degrees of turn per pixel of mouse travel: the saved value, or the default when it is unusable.</summary>
    public float Read()
    {
        float saved = GameServices.Of(World).Preferences.GetFloat(ViewTurn.MouseSensitivityKey, ViewTurn.DefaultMouseSensitivity);
        if (ViewTurn.IsUsableMouseSensitivity(saved)) return saved;
        if (!_warned || !saved.Equals(_warnedOf))
        {
            _warned = true;
            _warnedOf = saved;
            World.Log.Warning("the saved mouse sensitivity " + saved.ToString(CultureInfo.InvariantCulture) + " is outside "
                + ViewTurn.MouseSensitivityRange + " degree per pixel; " + ViewTurn.DefaultMouseSensitivity.ToString(CultureInfo.InvariantCulture) + " is used");
        }
        return ViewTurn.DefaultMouseSensitivity;
    }
}
