using DuskRaid.Engine.Rendering;

namespace DuskRaid.Engine.UI;

/// <summary>The interface's one style: translucent dark panels, a warm amber accent, large light text.
/// Sizes are reference pixels of a 1280 × 720 canvas.</summary>
public static class UiTheme
{
    public static readonly Color Accent = Color.FromHex(0xF2A93B);
    public static readonly Color AccentDark = Color.FromHex(0xB9771F);
    /// <summary>Text drawn on the accent colour.</summary>
    public static readonly Color OnAccent = Color.FromHex(0x1B1406);

    public static readonly Color Panel = Color.FromHex(0x0E1116, 0.80f);
    public static readonly Color PanelStrong = Color.FromHex(0x151A21, 0.92f);
    public static readonly Color PanelOutline = new(1f, 1f, 1f, 0.10f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);

    public static readonly Color ButtonFace = Color.FromHex(0x27303B, 0.95f);
    public static readonly Color Text = Color.FromHex(0xF3F1EC);
    public static readonly Color TextDim = Color.FromHex(0xA9AFB8);
    public static readonly Color Danger = Color.FromHex(0xE5484D);
    public static readonly Color Success = Color.FromHex(0x4CB963);
    public static readonly Color BarTrack = new(0f, 0f, 0f, 0.50f);

    // Button tints multiply the button face; hover is the face itself, rest a little darker.
    public static readonly Color RestTint = new(0.90f, 0.90f, 0.90f);
    public static readonly Color HoverTint = Color.White;
    public static readonly Color PressedTint = new(0.72f, 0.72f, 0.72f);
    public static readonly Color DisabledTint = new(0.50f, 0.50f, 0.50f, 0.60f);

    public const float TitleSize = 72f;
    public const float HeadingSize = 44f;
    public const float BodySize = 28f;
    public const float SmallSize = 22f;
    public const float ButtonTextSize = 32f;
    public const float MainButtonTextSize = 40f;
    public const float HudValueSize = 48f;

    public const float ButtonWidth = 320f;
    public const float ButtonHeight = 72f;
    public const float MainButtonHeight = 96f;
    public const float Padding = 24f;
    public const float Spacing = 16f;
    public const float CornerRadius = 14f;
    public const float BarHeight = 18f;
}
