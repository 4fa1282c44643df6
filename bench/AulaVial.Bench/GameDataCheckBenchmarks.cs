using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using AulaVial.Protocol;

namespace AulaVial.Bench;

/// <summary>
/// The server's check of every update's game data (<see cref="GameDataText.IsValid"/>: one object,
/// depth, Unicode text, finite numbers, each name once) on a whole game's record as the game writes
/// it, beside the bare reference: the same text encoded and read token by token, nothing checked.
/// </summary>
[MemoryDiagnoser]
public class GameDataCheckBenchmarks
{
    private string datos = "";

    [GlobalSetup]
    public void Setup()
    {
        var quiz = string.Join(",", Enumerable.Range(0, 10).Select(q => $"{{\"id\":{q},\"userAnswer\":{q % 3},\"answerOK\":true,\"points\":-{q * 37 % 500}}}"));
        var car = string.Join(",", Enumerable.Range(0, 12).Select(q => $"{{\"id\":{q},\"userAnswerOK\":true,\"isImageOK\":false,\"answerId\":1,\"points\":-120,\"answerIdOK\":true}}"));
        var sim = string.Join(",", Enumerable.Range(1, 9).Select(q => $"{{\"id\":{q},\"title\":\"Prueba {q}\",\"score\":500,\"attempt\":1,\"brakeMeters\":30,\"theoricalBrakeDistance\":28,\"reactionMeters\":12}}"));
        var rondas = string.Join(",", Enumerable.Range(0, 4).Select(r => $"{{\"id\":{r},\"isFinished\":true,\"title\":\"Ronda {r + 1}\",\"score\":-800}}"));
        datos = "{\"puntosAnteriores\":15000,\"rondas\":[" + rondas + "],\"datosQuiz1\":[" + quiz + "],\"datosQuiz2\":[" + quiz +
                "],\"datosCaroussel\":[" + car + "],\"datosSimulador\":[" + sim + "]}";
        if (!GameDataText.IsValid(datos)) throw new InvalidOperationException("The game's record must be valid.");
    }

    [Benchmark(Baseline = true)]
    public int BareRead()
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(datos));
        var tokens = 0;
        while (reader.Read()) tokens++;
        return tokens;
    }

    [Benchmark]
    public bool Check() => GameDataText.IsValid(datos);
}
