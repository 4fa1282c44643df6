using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>
/// The end of the class on a player's hub: once their last round is done, their final place among
/// the course's players (in the server's order: finished rounds, then points) and the podium.
/// </summary>
public class FinalStanding : Component
{
    public const int LastRound = 3;
    public const string MsgTitle = "¡Clase terminada!";
    public const string MsgCalculando = "Calculando tu puesto…";
    public const string MsgSinPuesto = "Has terminado todas las rondas.";

    /// <summary>The card itself and the "how it works" card it takes the place of.</summary>
    public GameObject card = null!;
    public GameObject? howItWorks;
    public Text placeText = null!;

    /// <summary>The podium's places: first, second, third.</summary>
    public PodiumPlace[] places = [];

    public sealed class PodiumPlace
    {
        public GameObject slot = null!;
        public Image avatar = null!;
        public Text name = null!;
        public Text score = null!;
    }

    /// <summary>The player's last round is finished: the class is over for them.</summary>
    public static bool ClassOver(Participante? player) =>
        player?.datos.rondas.Any(r => r.id == LastRound && r.isFinished) == true;

    /// <summary>"Has quedado en el puesto 3 de 14", or nothing known yet when the player is not in the list.</summary>
    public static string PlaceLine(int place, int players) =>
        "Has quedado en el puesto " + place.ToString(CultureInfo.InvariantCulture) + " de " + players.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the card while the final list is on its way.</summary>
    public void ShowWaiting()
    {
        placeText.Value = MsgCalculando;
        Reveal();
    }

    /// <summary>Fills the card from the course's players as the server ranks them.</summary>
    public void Show(Participante me, IReadOnlyList<Participante> players, Func<string, Texture?> picture)
    {
        var place = players.ToList().FindIndex(p => p.id == me.id) + 1;
        placeText.Value = place > 0 ? PlaceLine(place, players.Count) : MsgSinPuesto;
        for (var i = 0; i < places.Length; i++)
        {
            var shown = i < players.Count && Podium.HasEarnedAPlace(players[i]);
            places[i].slot.SetActive(shown);
            if (!shown)
            {
                continue;
            }
            var p = players[i];
            places[i].avatar.Texture = picture(p.avatar ?? "");
            places[i].avatar.PreserveAspect = true;
            places[i].name.Value = p.apodo ?? "";
            places[i].score.Value = p.puntos.ToString(CultureInfo.InvariantCulture);
        }
        Reveal();
    }

    private void Reveal()
    {
        howItWorks?.SetActive(false);
        card.SetActive(true);
    }
}
