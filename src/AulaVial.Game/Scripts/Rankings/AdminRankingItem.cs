using AulaVial.Engine;
using AulaVial.PlayerHub;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Trainer;

/// <summary>A row of the trainer's board: the player row plus a traffic light for the player's round state.</summary>
public class AdminRankingItem : RankingItem
{
    public enum Light
    {
        Red = 0,
        Yellow = 1,
        Green = 2,
        None = 3,
    }

    public Image redLight = null!;
    public Image yellowLight = null!;
    public Image greenLight = null!;

    /// <summary>The word beside the light, so the board reads without colour.</summary>
    public Text? stateText;

    /// <summary>The player's avatar picture, beside the nickname.</summary>
    public Image? avatarImage;

    /// <summary>Takes the player out of the course (after the trainer confirms).</summary>
    public Button? removeButton;

    public const string WordNone = "– SIN ENTRAR";
    public const string WordRed = "● ENTRÓ";
    public const string WordYellow = "◐ JUGANDO";
    public const string WordGreen = "✔ TERMINÓ";

    /// <summary>The light the row shows now.</summary>
    public Light Shown { get; private set; } = Light.None;

    public override void FillWithInfo(Participante inputItem, int positionInRanking)
    {
        base.FillWithInfo(inputItem, positionInRanking);
        if (avatarImage is not null)
        {
            avatarImage.Texture = AvatarPictures.For(inputItem.avatar);
        }
        SetTrafficLight(GetLightFromStatus(inputItem.estadoRonda));
    }

    /// <summary>
    /// Shows a board row; the avatar and the light change only when the player's do, so an unchanged
    /// row logs nothing (its "Apagado." line was written when its light went off).
    /// </summary>
    public override void Show(BoardRow row)
    {
        base.Show(row);
        if (avatarImage is not null && (!shownOnce || !string.Equals(shownAvatar, row.Avatar, StringComparison.Ordinal)))
        {
            avatarImage.Texture = AvatarPictures.For(row.Avatar);
            shownAvatar = row.Avatar;
        }
        var light = GetLightFromStatus(row.EstadoRonda);
        if (!shownOnce || light != Shown)
        {
            SetTrafficLight(light);
        }
        shownOnce = true;
    }

    private bool shownOnce;
    private string? shownAvatar;

    public static Light GetLightFromStatus(int status) => status is >= 1 and <= 3 ? (Light)(status - 1) : Light.None;

    public void SetTrafficLight(Light light)
    {
        // Each lamp straight to its new state: a lamp switched off and on again costs two activation
        // passes, a thousand times a reload on a large board.
        redLight.GameObject.SetActive(light == Light.Red);
        yellowLight.GameObject.SetActive(light == Light.Yellow);
        greenLight.GameObject.SetActive(light == Light.Green);
        Shown = Light.None;
        switch (light)
        {
            case Light.Red:
                Switch(redLight, light, WordRed);
                break;
            case Light.Yellow:
                Switch(yellowLight, light, WordYellow);
                break;
            case Light.Green:
                Switch(greenLight, light, WordGreen);
                break;
            case Light.None:
                SetWord(WordNone);
                Log.Info("From(" + Name + ")AdminRankingItem.SetTrafficLight-> Apagado.");
                break;
            default:
                SetWord(WordNone);
                var name = Enum.IsDefined(light) ? light.ToString() : ((int)light).ToString(System.Globalization.CultureInfo.InvariantCulture);
                Log.Warning("From (" + Name + ")AdminRankingItem.SetTrafficLight-> Opción: " + name + "No reconocida.");
                break;
        }
    }

    private void Switch(Image picture, Light light, string word)
    {
        picture.GameObject.SetActive(true);
        Shown = light;
        SetWord(word);
    }

    private void SetWord(string word)
    {
        if (stateText is not null)
        {
            stateText.Value = word;
        }
    }
}
