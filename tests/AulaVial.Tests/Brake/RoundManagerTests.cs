/*
 * Checks the list of brake runs: what BrakeRuns creates, how RoundManager moves through it, what
 * it writes into each run's record, and how it resumes from a player's stored records. The player
 * has to be in GameDataParticipante before the manager starts, because the starting run is chosen
 * from the player's round and stored results. Records are shared objects, not copies, so a result
 * written through the manager also appears in the player's list.
 */
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Brake;

/// <summary>The brake test's round list: the seven runs, moving through them, the record each leaves, and resuming.</summary>
public class RoundManagerTests
{
    /// <summary>A stage whose round list holds the seven runs, for a player in <paramref name="ronda"/> with these records stored.</summary>
    private static (BrakeStage, RoundManager) Stage(int ronda = 2, params DatosSimulador[] stored)
    {
        var participante = Participante.init(new Participante { id = 5, codigo = 12345678, apodo = "Ana" });
        participante.ronda = ronda;
        participante.datos.datosSimulador.AddRange(stored);
        RoundManager? manager = null;
        var stage = new BrakeStage((scene, _) =>
        {
            // The player goes in first, since the manager reads the stored records as it starts.
            GameDataParticipante.getInstance().Participante = participante;
            manager = scene.CreateObject("Controller").AddComponent<RoundManager>();
            manager.roundList = BrakeRuns.Create();
        });
        // The manager is assigned inside the stage's setup, which has run by now. The caller owns
        // the stage and must dispose of it.
        return (stage, manager!);
    }

    /// <summary>
    /// Its attempt of 1 and 50 metres differ from the -1 of an unplayed run, so a record put in the
    /// wrong place is noticed.
    /// </summary>
    private static DatosSimulador Played(int id, int score) => new() { id = id, title = "Jugada " + id, score = score, attempt = 1, brakeMeters = 50 };

    [Fact]
    public void TheSevenRunsTeachSpeedAlcoholRainIceFogAndNightInThisOrder()
    {
        var runs = BrakeRuns.Create();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], runs.Select(r => r.datosSimulador.id));
        Assert.Equal([Mode.NORMAL, Mode.NORMAL, Mode.DRUNK, Mode.WET_ROAD, Mode.ICE_ROAD, Mode.FOG, Mode.NIGHT], runs.Select(r => r.mode));
        Assert.Equal([80, 120, 80, 80, 80, 80, 100], runs.Select(r => r.maxSpeed));
        Assert.Equal([0, 0, 2, 0, 0, 0, 0], runs.Select(r => r.drunkLevel));
        Assert.Equal([17, 30, 37, 17, 17, 17, 22], runs.Select(r => r.datosSimulador.reactionMeters));
        Assert.Equal([60, 150, 60, 90, 175, 60, 95], runs.Select(r => r.datosSimulador.theoricalBrakeDistance));
        // Not played yet: the record's own defaults.
        Assert.All(runs, r => Assert.Equal((0, -1, -1), (r.datosSimulador.score, r.datosSimulador.attempt, r.datosSimulador.brakeMeters)));
        Assert.Equal(7, runs.Select(r => r.datosSimulador.title).Distinct().Count());
        // Read in ten seconds: a couple of short sentences.
        Assert.All(runs, r => Assert.InRange(r.roundDescription.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, 12, 32));
        // Each call builds new records. Results are written into them, so shared ones would carry
        // one game's figures into the next.
        Assert.NotSame(runs[0].datosSimulador, BrakeRuns.Create()[0].datosSimulador);
    }

    [Fact]
    public void TheActiveRunMovesOnUntilTheLastWhichStaysWithAWarning()
    {
        var (stage, manager) = Stage(ronda: 0);
        using (stage)
        {
            Assert.Same(manager.roundList[0], manager.actualRound);
            for (var i = 1; i < 7; i++)
            {
                Assert.False(manager.CheckIfLastRound());
                manager.SetNextRoundActive();
                Assert.Same(manager.roundList[i], manager.actualRound);
            }
            Assert.True(manager.CheckIfLastRound());
            // Moving on from the last run neither wraps round nor throws: the same run stays
            // active and one warning is logged.
            manager.SetNextRoundActive();
            Assert.Same(manager.roundList[6], manager.actualRound);
            Assert.Equal(["From RoundManager.SetNextRoundActive-> No hay más rondas."], stage.Warnings);

            // The index counts from 0, so 2 is the third run, the one with alcohol.
            manager.SetActiveRound(2);
            Assert.Equal(Mode.DRUNK, manager.actualRound.mode);
            // The last entry, not one equal to it.
            var copy = manager.roundList[6];
            // Same record, mode and speed, but another object: being last is decided by identity,
            // so this one does not count.
            manager.actualRound = new RoundManager.CarRound { datosSimulador = copy.datosSimulador, mode = copy.mode, maxSpeed = copy.maxSpeed };
            Assert.False(manager.CheckIfLastRound());
        }
    }

    /// <summary>
    /// The score alone decides. With 0 points the attempt becomes 0 and the distance -1, whatever
    /// was passed in. That still differs from a run not yet played, whose attempt is -1.
    /// </summary>
    [Theory]
    [InlineData(500, 2, 46, 500, 2, 46)]
    [InlineData(10, 3, 120, 10, 3, 120)]
    [InlineData(0, 3, 46, 0, 0, -1)]
    [InlineData(0, 1, 0, 0, 0, -1)]
    public void ARunWithoutPointsKeepsNoAttemptAndNoDistance(int score, int attempt, int meters, int storedScore, int storedAttempt, int storedMeters)
    {
        var (stage, manager) = Stage(ronda: 0);
        using (stage)
        {
            manager.SetActiveRound(3);
            manager.UpdateActualRoundData(score, attempt, meters);
            var record = manager.roundList[3].datosSimulador;
            Assert.Equal((storedScore, storedAttempt, storedMeters), (record.score, record.attempt, record.brakeMeters));
            // Index 3 holds the run with id 4. Only the three result fields change, while its
            // identity and reference distance stay.
            Assert.Equal((4, "Carretera mojada", 90), (record.id, record.title, record.theoricalBrakeDistance));
        }
    }

    [Fact]
    public void TheDataListIsANewListOfTheRunsOwnRecordsInOrder()
    {
        var (stage, manager) = Stage(ronda: 0);
        using (stage)
        {
            var list = manager.GetDataList();
            Assert.Equal(manager.roundList.Select(r => r.datosSimulador), list);
            // Emptying the returned list leaves the manager's own runs alone, although the records
            // inside it are the same objects.
            list.Clear();
            Assert.Equal(7, manager.GetDataList().Count);
            Assert.Same(manager.roundList[5].datosSimulador, manager.GetDataList()[5]);
        }
    }

    /// <summary>
    /// Stored records count only in round 2: with round 1, three of them are ignored. The active
    /// run is the last one recorded, not the next to play, so 3 records give index 2.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, 0)]
    [InlineData(1, 3, 0, 0)]
    [InlineData(2, 1, 0, 1)]
    [InlineData(2, 3, 2, 3)]
    [InlineData(2, 7, 6, 7)]
    public void ResumingTakesOverTheStoredRecordsAndPointsAtTheLastOne(int ronda, int stored, int active, int recorded)
    {
        var records = Enumerable.Range(1, stored).Select(i => Played(i, 100 * i)).ToArray();
        var (stage, manager) = Stage(ronda, records);
        using (stage)
        {
            Assert.Same(manager.roundList[active], manager.actualRound);
            Assert.Equal(recorded, manager.RecordedRounds);
            for (var i = 0; i < recorded; i++)
            {
                // Shared with the player's progress, so filling a run fills the player's list too.
                Assert.Same(records[i], manager.roundList[i].datosSimulador);
            }
            // Runs past the stored ones keep their unplayed distance of -1, where a stored record
            // would show 50.
            Assert.All(manager.roundList.Skip(recorded), r => Assert.Equal(-1, r.datosSimulador.brakeMeters));
            Assert.Empty(stage.Warnings);
        }
    }

    [Fact]
    public void MoreStoredRecordsThanRunsResumeOnlyWhatFits()
    {
        var records = Enumerable.Range(1, 9).Select(i => Played(i, 10)).ToArray();
        var (stage, manager) = Stage(2, records);
        using (stage)
        {
            // With 9 records for 7 runs, the first 7 are taken, the last run becomes active, and
            // the surplus is reported in one warning.
            Assert.Same(manager.roundList[6], manager.actualRound);
            Assert.Equal(7, manager.RecordedRounds);
            Assert.Equal(["From RoundManager.Awake-> Hay 9 resultados guardados y solo 7 rondas."], stage.Warnings);
        }
    }
}
