using System.Collections;
using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Data.Serialized;

namespace AulaVial.Car.Brake;

/// <summary>The statistics table of a car scene: one row per run, rebuilt from the runs' records.</summary>
public class StatsManager : Component
{
    /// <summary>Every row is a copy of this; its root carries a <see cref="StatsItem"/>.</summary>
    public Prefab statsItemTemplate = null!;
    /// <summary>The rows go here, in order.</summary>
    public GameObject spawnPoint = null!;
    /// <summary>Optional chart of measured against theoretical distance, redrawn with the table.</summary>
    public StatsChart? chart;

    private readonly List<StatsItem> rows = [];

    /// <summary>The rows of the last rebuild, in order.</summary>
    public IReadOnlyList<StatsItem> Rows => rows;

    // A panel first shown after its rows were made wakes only then: those rows are kept.
    protected override void Awake() => ClearRows(keepOwn: true);

    public void InstantiateStatsItem(List<DatosSimulador> inputList)
    {
        ClearRows();
        var filling = new List<(StatsItem Row, string Title, DatosSimulador Datos)>(inputList.Count);
        foreach (var x in inputList)
        {
            var row = statsItemTemplate.Instantiate(spawnPoint).GetComponent<StatsItem>();
            if (row is null)
            {
                Log.Warning("From StatsManager.InstantiateStatsItem-> La plantilla de la fila no tiene StatsItem.");
                continue;
            }
            row.GameObject.SetAsLastSibling();
            rows.Add(row);
            // A record without a run number (the circuit's, id -1) is numbered by its place in the table.
            var number = x.id > 0 ? x.id : rows.Count;
            filling.Add((row, number.ToString(CultureInfo.InvariantCulture) + ".-" + x.title, x));
        }
        chart?.Show(inputList);
        // The rows are filled once the frame that made them ends; on a hidden panel no sequence runs, so at once.
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(FillAtEndOfFrame(filling));
        }
        else
        {
            Fill(filling);
        }
    }

    private static IEnumerator FillAtEndOfFrame(List<(StatsItem Row, string Title, DatosSimulador Datos)> filling)
    {
        yield return WaitForEndOfFrame.Instance;
        Fill(filling);
    }

    private static void Fill(List<(StatsItem Row, string Title, DatosSimulador Datos)> filling)
    {
        foreach (var (row, title, x) in filling)
        {
            if (!row.IsDestroyed)
            {
                row.FillInfo(title, x.attempt, x.reactionMeters, x.brakeMeters, x.theoricalBrakeDistance, x.score);
                row.ShowStop(x);
            }
        }
    }

    private void ClearRows(bool keepOwn = false)
    {
        if (!keepOwn)
        {
            rows.Clear();
        }
        if (spawnPoint is null)
        {
            return;
        }
        foreach (var child in spawnPoint.Children)
        {
            if (!keepOwn || !rows.Any(r => r.GameObject == child))
            {
                Destroy(child);
            }
        }
    }
}
