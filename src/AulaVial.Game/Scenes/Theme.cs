/*
 * Holds the colours and sizes screens share; the colours are parsed from hex when the type
 * initialises, while the sizes are constants compiled into their users.
 */
using AulaVial.Engine;

namespace AulaVial;

/// <summary>The one visual language of every screen: road signs and asphalt.</summary>
public static class Theme
{
    public static readonly Color Background = Color.FromHex("#2B2F36");
    public static readonly Color Panel = Color.FromHex("#3A3F47");
    public static readonly Color Card = Color.FromHex("#474D57");
    public static readonly Color Text = Color.FromHex("#FFFFFF");
    public static readonly Color TextSecondary = Color.FromHex("#C9CED6");
    /// <summary>
    /// Bright yellow, so lettering on it takes the near-black AccentText rather than the white
    /// Text, as the title screen's sign does.
    /// </summary>
    public static readonly Color Accent = Color.FromHex("#FFC20E");
    public static readonly Color AccentText = Color.FromHex("#1E1E1E");
    public static readonly Color Info = Color.FromHex("#1F5FAD");
    public static readonly Color Go = Color.FromHex("#00C46A");
    public static readonly Color Stop = Color.FromHex("#E63232");
    public static readonly Color Caution = Color.FromHex("#FFB000");
    public static readonly Color RoadLine = Color.FromHex("#E8E8E8");

    public const int TitleSize = 52;
    public const int BodySize = 28;
    public const int SmallSize = 20;
    public const float ButtonHeight = 72;
}
