using AulaVial.Core;
using AulaVial.Protocol;

namespace AulaVial.Network;

/// <summary>
/// How many players the course has, as the last short player list said ("getUsers", "create",
/// "getUser" carry at most the head of the ranking and the whole count beside it). Per host.
/// </summary>
public static class CoursePlayers
{
    private static readonly HostLocal<Count> count = new(() => new Count());

    /// <summary>The course's count from the last short list; 0 when no answer has said it.</summary>
    public static int Total
    {
        get => count.Value!.Value;
        set => count.Value!.Value = value;
    }

    /// <summary>Keeps the count an answer carries (answers without a list leave it as it was).</summary>
    public static void Note(ResponseModel response)
    {
        if (response is ResponseModel<ClassListAnswer> { data.totalParticipantes: > 0 and var total })
        {
            Total = total;
        }
    }

    private sealed class Count
    {
        public int Value;
    }
}
