using System.Globalization;
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Network;
using static AulaVial.Data.Serialized;

namespace AulaVial.PlayerHub;

/// <summary>
/// The end of the class on a player's hub. Once their last round is done the card says so; while
/// others still play it says the place is provisional and how many still play, and names no place
/// (the server's order puts whoever has more rounds finished first, so an early finisher would read
/// a place the class has not settled). Once the class is over (everyone finished, or the trainer
/// ended it) it shows the final place among the course's players and the podium the console shows.
/// </summary>
public class FinalStanding : Component
{
    public const int LastRound = 3;
    public const string MsgTitle = "¡Clase terminada!";
    public const string MsgTitleProvisional = "¡Has terminado las rondas!";
    public const string MsgCalculando = "Calculando tu puesto…";
    public const string MsgSinPuesto = "Has terminado todas las rondas.";
    public const string MsgProvisional = "Puesto provisional";
    public const string MsgFinalLater = "Tu puesto final saldrá cuando termine la clase. Pulsa ACTUALIZAR para verlo.";
    public const string MsgSinRespuesta = "No se pudo consultar la clasificación. Pulsa ACTUALIZAR para reintentar.";

    /// <summary>The card itself and the "how it works" card it takes the place of.</summary>
    public GameObject card = null!;
    public GameObject? howItWorks;
    public Text? titleText;
    public Text placeText = null!;

    /// <summary>Under the place: who still plays and when the final place comes.</summary>
    public Text? detailText;

    /// <summary>Asks the list again (the hub never polls for it).</summary>
    public Button? refreshButton;

    /// <summary>The podium's row, shown only with a final place.</summary>
    public GameObject? podium;

    /// <summary>The podium's places: first, second, third.</summary>
    public PodiumPlace[] places = [];

    /// <summary>What the card says now: nothing yet, provisional, or final.</summary>
    public StandingState State { get; private set; } = StandingState.Waiting;

    public enum StandingState
    {
        Waiting,
        Provisional,
        Final,
    }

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

    /// <summary>"Has quedado en el puesto 3 de 14".</summary>
    public static string PlaceLine(int place, int players) =>
        "Has quedado en el puesto " + Dec(place) + " de " + Dec(players);

    /// <summary>"Aún juegan 13 de 15." ("Aún juega 1 de 15."), or nothing when the count is not known.</summary>
    public static string StillPlayingLine(int stillPlaying, int players) => stillPlaying switch
    {
        < 0 => "La clase sigue en juego.",
        1 => "Aún juega 1 de " + Dec(players) + ".",
        _ => "Aún juegan " + Dec(stillPlaying) + " de " + Dec(players) + ".",
    };

    /// <summary>
    /// The podium as the console shows it: the first three, in the server's order, who have finished a
    /// round. The short list has no game data, so the server's own count of finished rounds decides when it gives one.
    /// </summary>
    public static List<Participante> PodiumOf(IReadOnlyList<Participante> players) =>
        players.Where(p => ClassProgress.FinishedRounds(p.id) is { } n ? n > 0 : Podium.HasEarnedAPlace(p)).Take(3).ToList();

    /// <summary>Shows the card while the list is on its way.</summary>
    public void ShowWaiting()
    {
        State = StandingState.Waiting;
        SetTitle(MsgTitleProvisional);
        placeText.Value = MsgCalculando;
        Detail(null);
        ShowPodium(false);
        SetRefresh(shown: true, usable: false);
        Reveal();
    }

    /// <summary>Others still play: no place, only that it is provisional and how many still play.</summary>
    public void ShowProvisional(int stillPlaying, int players, bool failed = false)
    {
        State = StandingState.Provisional;
        SetTitle(MsgTitleProvisional);
        placeText.Value = MsgProvisional;
        Detail(failed ? MsgSinRespuesta : StillPlayingLine(stillPlaying, players) + " " + MsgFinalLater);
        ShowPodium(false);
        SetRefresh(shown: true, usable: true);
        Reveal();
    }

    /// <summary>The class is over: the final place among the course's players as the server ranks them, and the podium.</summary>
    public void Show(Participante me, IReadOnlyList<Participante> players, int total, Func<string, Texture?> picture)
    {
        State = StandingState.Final;
        SetTitle(MsgTitle);
        var place = players.ToList().FindIndex(p => p.id == me.id) + 1;
        placeText.Value = place > 0 ? PlaceLine(place, Math.Max(total, players.Count)) : MsgSinPuesto;
        Detail(null);
        SetRefresh(shown: false, usable: false);
        var podiumPlayers = PodiumOf(players);
        for (var i = 0; i < places.Length; i++)
        {
            var shown = i < podiumPlayers.Count;
            places[i].slot.SetActive(shown);
            if (!shown)
            {
                continue;
            }
            var p = podiumPlayers[i];
            places[i].avatar.Texture = picture(p.avatar ?? "");
            places[i].avatar.PreserveAspect = true;
            places[i].name.Value = p.apodo ?? "";
            places[i].score.Value = Dec(p.puntos);
        }
        ShowPodium(true);
        Reveal();
    }

    /// <summary>The names on the podium's places, first to third, as shown (empty places left out).</summary>
    public IReadOnlyList<string> PodiumNames =>
        podium?.ActiveSelf == false ? [] : places.Where(p => p.slot.ActiveSelf).Select(p => p.name.Value).ToList();

    private void SetTitle(string title)
    {
        if (titleText is not null)
        {
            titleText.Value = title;
        }
    }

    private void Detail(string? text)
    {
        if (detailText is null)
        {
            return;
        }
        detailText.Value = text ?? "";
        detailText.GameObject.SetActive(text is not null);
    }

    private void ShowPodium(bool shown) => podium?.SetActive(shown);

    private void SetRefresh(bool shown, bool usable)
    {
        if (refreshButton is null)
        {
            return;
        }
        refreshButton.GameObject.SetActive(shown);
        refreshButton.Interactable = usable;
    }

    private void Reveal()
    {
        howItWorks?.SetActive(false);
        card.SetActive(true);
    }

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
