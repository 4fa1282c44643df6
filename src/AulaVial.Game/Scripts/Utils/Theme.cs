using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>
/// The one visual language of every screen, road signs and asphalt: the palette, the type scale,
/// the spacing, and the styles of panels, buttons and texts. Screens name these; they do not
/// write colours or sizes of their own.
/// </summary>
public static class Theme
{
    // ---- palette ----
    public static readonly Color Background = Color.FromHex("#2B2F36");
    public static readonly Color Panel = Color.FromHex("#3A3F47");
    public static readonly Color Card = Color.FromHex("#474D57");
    public static readonly Color Text = Color.FromHex("#FFFFFF");
    public static readonly Color TextSecondary = Color.FromHex("#C9CED6");
    public static readonly Color Accent = Color.FromHex("#FFC20E");
    public static readonly Color AccentText = Color.FromHex("#1E1E1E");
    public static readonly Color Info = Color.FromHex("#1F5FAD");
    public static readonly Color Go = Color.FromHex("#00C46A");
    public static readonly Color Stop = Color.FromHex("#E63232");
    public static readonly Color Caution = Color.FromHex("#FFB000");

    /// <summary>Darker right and wrong, for marks on the light answer lines of a report.</summary>
    public static readonly Color GoDark = Color.FromHex("#007A3D");
    public static readonly Color StopDark = Color.FromHex("#C01818");

    /// <summary>Road surface, and the white of road paint (lines, unlit attempt lights in the report and the brake scene).</summary>
    public static readonly Color Road = Color.FromHex("#24272D");
    public static readonly Color RoadLine = Color.FromHex("#E8E8E8");

    /// <summary>The black housing of a traffic light.</summary>
    public static readonly Color LampHousing = Color.FromHex("#1B1D21");

    /// <summary>Light lines on a dark card (a report's answers).</summary>
    public static readonly Color Light = Color.FromHex("#F2F3F5");

    /// <summary>Dark glass of the panels laid over a road view (the brake scene's gauges).</summary>
    public static readonly Color Glass = new(0.10f, 0.11f, 0.13f, 0.72f);

    /// <summary>What covers the screen behind an overlay (error, reports, round panel).</summary>
    public static readonly Color Dim = new(0.07f, 0.08f, 0.1f, 0.72f);

    // Medals of the first three places, on the trainer's board and the player's list alike.
    public static readonly Color Gold = Accent;
    public static readonly Color Silver = TextSecondary;
    public static readonly Color Bronze = Color.FromHex("#D08A4A");

    /// <summary>Disc colours of avatars drawn when their pictures are missing.</summary>
    public static readonly Color[] AvatarDiscs = [Info, Caution, Go, Stop, Accent, Color.FromHex("#8E5CC2")];

    // ---- type scale (reference-canvas units) ----
    public const int TitleSize = 52;
    public const int HeadingSize = 44;
    public const int BodySize = 28;
    public const int SmallSize = 20;

    // ---- spacing and shapes ----
    /// <summary>Distance of screen content from the canvas edges and of card content from the card's.</summary>
    public const float Margin = 40;
    public const float PanelRadius = 16;
    public const float CardRadius = 12;
    public const float RowRadius = 10;
    public const float ButtonHeight = 72;
    public const int ButtonFontSize = 30;

    // ---- panels ----
    /// <summary>A screen's panels and cards: rounded, with a shadow.</summary>
    public static readonly PanelStyle Surface = new(Panel, PanelRadius);

    /// <summary>What sits inside a panel (picture frames, rows): a raised card, flat.</summary>
    public static readonly PanelStyle Well = new(Card, CardRadius, Shadow: false);

    /// <summary>Bars and side menus that run to the screen's edges.</summary>
    public static readonly PanelStyle Strip = new(Panel, 0);

    // ---- buttons (labels in capitals for actions) ----
    public static readonly ButtonStyle Primary = new(Accent, AccentText, ButtonFontSize);
    public static readonly ButtonStyle Secondary = new(Info, Text, ButtonFontSize);
    public static readonly ButtonStyle Quiet = new(Card, Text, ButtonFontSize);
    public static readonly ButtonStyle Right = new(Go, Text, ButtonFontSize);
    public static readonly ButtonStyle Wrong = new(Stop, Text, ButtonFontSize);

    /// <summary>An answer to choose: white, dark text; its background later carries the marking colour.</summary>
    public static readonly ButtonStyle Answer = new(Color.White, AccentText, BodySize);

    // ---- texts ----
    public static readonly TextStyle Title = new(TitleSize, Text, Bold: true);
    public static readonly TextStyle Heading = new(40, Accent, Bold: true);
    public static readonly TextStyle Body = new(BodySize, Text);
    public static readonly TextStyle Strong = new(BodySize, Text, Bold: true);
    public static readonly TextStyle Hint = new(22, TextSecondary);
    public static readonly TextStyle Caption = new(SmallSize, TextSecondary);

    /// <summary>Headers of a table's columns.</summary>
    public static readonly TextStyle ColumnHeader = new(SmallSize, TextSecondary, Bold: true);

    /// <summary>What the engine's widget shorthands build with, so fields and boxes share the palette.</summary>
    public static readonly UiStyle Widgets = new()
    {
        Panel = Panel,
        Text = Text,
        Accent = Accent,
        AccentText = AccentText,
        FieldText = AccentText,
        Check = Go,
        PanelRadius = PanelRadius,
        ButtonRadius = CardRadius,
        FieldRadius = RowRadius,
    };
}
