using System.Text;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Rankings;

/// <summary>The board's count of finished rounds, read from the stored game data's bytes, agrees with the podium's.</summary>
public class FinishedRoundsTests
{
    [Theory]
    [InlineData("{\"rondas\":[{\"isFinished\":true},{\"isFinished\":false},{\"id\":2,\"isFinished\":true,\"title\":\"Ronda 3\"}]}", 3)]
    [InlineData("{\"rondas\":[{\"isFinished\":false}],\"datosQuiz1\":[{\"id\":1,\"points\":-10}]}", 3)]
    [InlineData("{\"rondas\":[]}", 3)]
    [InlineData("{\"rondas\":[]}", 1)]
    [InlineData("{\"datosQuiz1\":[]}", 3)]
    [InlineData("", 3)]
    [InlineData("", 2)]
    // Mistyped and repeated members, items that are no round, deeper members of the same name.
    [InlineData("{\"rondas\":[{\"isFinished\":\"sí\"},{\"isFinished\":1},{\"isFinished\":true,\"isFinished\":false},3,null,[{\"isFinished\":true}]]}", 3)]
    [InlineData("{\"rondas\":[{\"isFinished\":true}],\"rondas\":5}", 0)]
    [InlineData("{\"rondas\":[{\"isFinished\":true}],\"rondas\":[{\"isFinished\":false}]}", 3)]
    [InlineData("{\"x\":{\"rondas\":[{\"isFinished\":true}]},\"rondas\":[{\"s\":{\"isFinished\":true}}]}", 0)]
    // Not a record: the player's own state decides.
    [InlineData("{\"rondas\":[{\"isFinished\":true}]", 3)]
    [InlineData("{\"rondas\":[{\"isFinished\":true}]} x", 0)]
    [InlineData("[{\"isFinished\":true}]", 3)]
    [InlineData("{\"rondas\":[{\"isFinished\":true,\"title\":\"\\ud800\"}]}", 0)]
    [InlineData("{\"rondas\":[{\"isFinished\":true,\"title\":\"Ronda \\u00f1\"}]}", 0)]
    public void CountsAsThePodiumDoes(string datos, int estadoRonda)
    {
        var player = new Participante { id = 1, estadoRonda = estadoRonda, datosStringJson = datos };
        var inData = FinishedRounds.Count(Encoding.UTF8.GetBytes(datos));
        var counted = inData >= 0 ? inData : estadoRonda == (int)RoundStatus.FINISHED ? 1 : 0;

        Assert.Equal(Podium.FinishedRounds(player), counted);
        Assert.Equal(Podium.FinishedRounds(player), BoardRow.From(player).FinishedRounds);
    }
}
