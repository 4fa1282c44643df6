/*
 * Builds and refreshes the rows of the round list. InstantiateRounds replaces the rows with one
 * per round, while updateInfor refills existing rows by position, so it needs InstantiateRounds to
 * have run first for a list at least as long. Both finish with ShowAccess, which marks the rows
 * from the list as a whole and the course's round.
 */
using AulaVial.Engine;
using AulaVial.Network;
using static AulaVial.Data.Serialized;

namespace AulaVial.Questions;

/// <summary>The hub's list of the player's four rounds.</summary>
public class RoundController : Component
{
    public Prefab itemTemplate = null!;
    /// <summary>Where the entries go.</summary>
    public GameObject listContent = null!;
    public RoundItem[] _listaRondas = [];

    public void InstantiateRounds(List<Round>? inputRoundList)
    {
        if (inputRoundList is null || inputRoundList.Count == 0)
        {
            Log.Warning("From RoundController.InstantiateRounds-> inputList vacía.");
        }
        // Loops over a copy, since destroying a child may change Children meanwhile.
        foreach (var child in listContent.Children.ToList())
        {
            GameObject.Destroy(child);
        }
        // Entries wake only under an active parent, and they must be awake to be filled.
        var wasInactive = !GameObject.ActiveSelf;
        if (wasInactive)
        {
            GameObject.SetActive(true);
        }
        var rounds = inputRoundList ?? [];
        _listaRondas = new RoundItem[rounds.Count];
        for (var i = 0; i < rounds.Count; i++)
        {
            // Caught per row, so one failure does not stop the rest; if instantiating fails, the
            // slot stays null.
            try
            {
                var entry = itemTemplate.Instantiate(listContent).GetComponent<RoundItem>()
                    ?? throw new InvalidOperationException("La plantilla no tiene RoundItem.");
                _listaRondas[i] = entry;
                entry.FillFromInfo(rounds[i]);
            }
            catch (Exception e)
            {
                Log.Warning("From RoundController.InstantiateRounds-> Error Instanciando." + "\n" + e.Message);
            }
        }
        ShowAccess();
        if (wasInactive)
        {
            GameObject.SetActive(false);
        }
    }

    public void updateInfor(List<Round>? inputRoundList)
    {
        for (var i = 0; i < (inputRoundList?.Count ?? 0); i++)
        {
            // A round with no row at its index, or with a null slot, throws here and is only
            // logged; rows beyond the input keep their old content.
            try
            {
                _listaRondas[i].FillFromInfo(inputRoundList![i]);
            }
            catch (Exception e)
            {
                Log.Warning("From RoundController.InstantiateRounds-> Error Instanciando." + "\n" + e.Message);
            }
        }
        ShowAccess();
    }

    /// <summary>Each entry shows whether it is done, the class's round, open, or not known to be open (<see cref="RoundAccess"/>).</summary>
    public void ShowAccess()
    {
        // Null slots are dropped before the records are taken, so index i means the same row in
        // both lists.
        var rounds = _listaRondas.Where(e => e is not null).ToList();
        var records = rounds.Select(e => e.round).ToList();
        var courseRound = ClassProgress.CourseRound;
        for (var i = 0; i < rounds.Count; i++)
        {
            // With round 0 finished and 1 and 2 not, course round 1 gives Done, Current, Later; an
            // unknown course round gives Done, Open, Later.
            rounds[i].ShowAccess(RoundAccess.Of(records, i, courseRound));
        }
    }

    public void activate() => GameObject.SetActive(true);

    public void deactivate() => GameObject.SetActive(false);
}
