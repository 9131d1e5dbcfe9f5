using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Rendering;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.SceneData;

/// <summary>
/// A target of the weapon range: it takes both damage messages, keeps what it was dealt ("Damage1" for the player's
/// shots, blows and blasts; "Damage" for arrows, flames, fires and blades), shows the last hit and the total on its
/// board, flashes and rocks back on its post.
/// </summary>
public sealed class RangeTarget : Component
{
    public const string PlayerDamage = "Damage1", OtherDamage = "Damage";

    public Label? board;
    public MeshRenderer? plate;
    public Transform? swing;
    public string title = "Target";

    [NotCopied] private Color _plateColor;
    [NotCopied] private float _flash, _rock;
    [NotCopied] private bool _dirty;

    /// <summary>The message of the last hit, and its damage.</summary>
    public string? LastMessage { get; private set; }
    public float LastDamage { get; private set; }
    public float TotalDamage { get; private set; }
    public int Hits { get; private set; }
    /// <summary>Damage dealt through each message.</summary>
    public float Damage1Total { get; private set; }
    public float DamageTotal { get; private set; }

    protected override void OnStart()
    {
        if (plate?.Material is { } m) _plateColor = m.Color;
        _dirty = true;
    }

    public void Damage1(float amount) => Take(PlayerDamage, amount);

    public void Damage(float amount) => Take(OtherDamage, amount);

    private void Take(string message, float amount)
    {
        if (!float.IsFinite(amount) || amount <= 0f) return;
        // a fire or a blade hits in small parts every step: they add up into one line on the board
        if (LastMessage != message || Clock.Time > _lastAt + 0.25) LastDamage = 0f;
        _lastAt = Clock.Time;
        LastMessage = message;
        LastDamage += amount;
        TotalDamage += amount;
        if (message == PlayerDamage) Damage1Total += amount;
        else DamageTotal += amount;
        Hits++;
        _flash = 1f;
        _rock = MathF.Min(1f, _rock + MathF.Min(1f, amount / 60f));
        _dirty = true;
    }

    [NotCopied] private double _lastAt = -1, _boardAt;

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (plate?.Material is { } m && (_flash > 0f || _dirty))
        {
            _flash = MathF.Max(0f, _flash - 4f * dt);
            m.Color = Color.Lerp(_plateColor, new Color(1f, 0.35f, 0.2f), _flash);
            m.Emission = new Color(0.6f, 0.18f, 0.05f) * _flash;
        }
        if (swing != null)
        {
            _rock = MathF.Max(0f, _rock - 2f * dt);
            swing.LocalEulerAngles = new Vector3(-35f * _rock * MathF.Cos(_rock * 9f), 0f, 0f);
        }
        // the board is written at most a few times a second, so a long burst of flame makes little text
        if (_dirty && board != null && Clock.Time >= _boardAt)
        {
            _dirty = false;
            _boardAt = Clock.Time + 0.25;
            board.Text = LastMessage == null
                ? title + "   -"
                : title + "   " + LastMessage + " " + MathF.Round(LastDamage).ToString(System.Globalization.CultureInfo.InvariantCulture)
                  + "   total " + MathF.Round(TotalDamage).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
