/*
 * Checks the tables that ResultTables.Build makes from players and exam content, without a store
 * or an exported file. Player wraps a text of game data, mostly written by ExportFixture.Datos,
 * and Small supplies the questions. The tables come back by position: 0 has a row per player, 1 a
 * row per question or picture, and 2 a row per brake test. Row and Cell look values up by content
 * and column name in table 0, while the other two are compared row by row.
 */
using AulaVial.Export;

namespace AulaVial.Server.Tests.Export;

/// <summary>The tables from stored game data that is odd but possible: resumed tests, unknown ids, text that is not game data.</summary>
public sealed class ResultTablesTests
{
    /// <summary>
    /// One question with three options and two pictures with two. The second picture has empty
    /// texts, which makes the table supply its own wording.
    /// </summary>
    static readonly ExportContent Small = new(
        [new ExportQuestion(0, "¿Uno?", ["a", "b", "c"], 2, true)],
        [new ExportQuestion(0, "¿Defecto?", ["rueda", "espejo"], 1, true), new ExportQuestion(1, "", ["", ""], 0, false)],
        []);

    static ExportPlayer Player(string apodo, string datos, int puntos = 15000) => new(1, apodo, "avatar_01", 2, 2, puntos, datos);

    static object?[] Row(ResultTable table, Func<object?[], bool> which) => table.Rows.Single(which);

    /// <summary>
    /// An unknown column name gives index -1 and the lookup throws, so a renamed column fails the
    /// test.
    /// </summary>
    static object? Cell(ResultTable table, object?[] row, string column) => row[table.Columns.ToList().IndexOf(column)];

    [Fact]
    public void A_test_played_twice_counts_its_last_run_and_runs_without_a_test_are_left_out()
    {
        // Test 3 appears twice and its later run counts. Ids 0 and 9 match no test, and -1 lands
        // in test 8.
        var datos = ExportFixture.Datos([0, 0, 0, 0], [], [],
            [(3, 0, 0, -1), (3, 700, 2, 88), (0, 999, 1, 10), (9, 999, 1, 10), (-1, 300, 3, 61)], []);

        var tables = ResultTables.Build([Player("Rehecha", datos), Player("Sola", "")], Small);

        var results = tables[0];
        var row = Row(results, r => (string)r[0]! == "Rehecha");
        Assert.Equal((700, 2, 88), ((int)Cell(results, row, "Prueba 3 puntos")!, (int)Cell(results, row, "Prueba 3 intento")!, (int)Cell(results, row, "Prueba 3 metros de frenada")!));
        Assert.Equal(300, Cell(results, row, "Prueba 8 puntos"));
        // Eight tests with three columns each (points, attempt, metres) make 24, so the stray ids
        // added none.
        Assert.Equal(24, results.Columns.Count(c => c.StartsWith("Prueba ", StringComparison.Ordinal)));

        var frenada = tables[2];
        Assert.Equal(new object?[] { 3, "Prueba 3", 1, 88.0, 60.0, 1, 1.0 }, frenada.Rows[2]);
        // The fixture stored the title "Prueba -1" for this run, so the name expected here does
        // not come from the player's data.
        Assert.Equal(new object?[] { 8, "Distracciones al volante", 1, 61.0, 60.0, 1, 2.0 }, frenada.Rows[7]);
        // A test nobody ran keeps its row, with counts of 0 and averages of null.
        Assert.Equal(new object?[] { 1, "", 0, null, null, 0, null }, frenada.Rows[0]);
    }

    /// <summary>
    /// The texts fail at different depths: empty, not JSON, JSON that is not an object, and an
    /// object whose members have the wrong kinds.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no es json")]
    [InlineData("[1,2]")]
    [InlineData("{\"rondas\":\"x\",\"datosQuiz1\":[\"x\",3],\"datosCaroussel\":{},\"datosSimulador\":[7]}")]
    public void Stored_text_that_is_not_game_data_gives_a_player_with_nothing_counted(string datos)
    {
        var tables = ResultTables.Build([Player("Rara", datos, puntos: 14000)], Small);

        var results = tables[0];
        var row = Assert.Single(results.Rows);
        Assert.Equal(("Rara", 14000), ((string)row[0]!, (int)row[1]!));
        Assert.All(["Quiz 1 fallos", "Imágenes falladas", "Quiz 2 fallos"], c => Assert.Equal(0, Cell(results, row, c)));
        // Misses are counted and so give 0, but a brake test never run has no score and stays
        // null.
        Assert.Null(Cell(results, row, "Prueba 1 puntos"));
        Assert.Equal(3, tables[1].Rows.Count);
    }

    [Fact]
    public void A_question_and_a_picture_list_their_answers_and_their_right_one()
    {
        var a = ExportFixture.Datos([0, 0, 0, 0], [(0, 2, true)], [(0, false), (1, true)], [], []);
        var b = ExportFixture.Datos([0, 0, 0, 0], [(0, 0, false), (0, -1, false)], [(0, true)], [], []);

        var preguntas = ResultTables.Build([Player("A", a), Player("B", b)], Small)[1];

        // Three answers, two of them wrong, give 66.7 %. Options a, b and c were picked 1, 0 and 1
        // times, and the last 1 is the answer -1, which picks no option.
        Assert.Equal(new object?[] { 1, 1, "¿Uno?", "c", 3, 2, 66.7, 1, 0, 1, 1 }, preguntas.Rows[0]);
        // The fixture's pictures answer 0 when right and 1 when wrong.
        Assert.Equal(new object?[] { 2, 1, "¿Defecto?", "espejo", 2, 1, 50.0, 1, 1, null, 0 }, preguntas.Rows[1]);
        Assert.Equal(new object?[] { 2, 2, "Imagen 2 Correcta", "Sin defecto", 1, 0, 0.0, 1, 0, null, 0 }, preguntas.Rows[2]);
    }
}
