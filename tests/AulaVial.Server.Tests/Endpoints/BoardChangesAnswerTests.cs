/*
 * Checks that BoardChangesAnswer writes exactly the JSON that AnswerJson produces from the
 * matching record. Two helpers turn the same ParticipantChanges into text: RecordText builds the
 * record and serializes it, while HandText runs the hand-written writer into a memory buffer. Two
 * tests compare those texts, for awkward names and for empty lists; the last one sends the answer
 * through an HttpContext and reads back the body. A member added to one side has to be added to
 * the other, or the texts differ.
 */
using System.Buffers;
using System.Text;
using AulaVial.Protocol;
using AulaVial.Server.Features;
using AulaVial.Server.Protocol;
using AulaVial.Server.Storage;
using Microsoft.AspNetCore.Http;

namespace AulaVial.Server.Tests.Endpoints;

/// <summary>
/// The board's reload by mark is written by hand, not through its answer record: its text must be the
/// record's, byte for byte, whatever the names hold.
/// </summary>
public sealed class BoardChangesAnswerTests
{
    /// <summary>
    /// Pairs of nickname and avatar chosen for what JSON writers may escape differently: quotes,
    /// backslashes, HTML characters, control characters, a surrogate pair, the U+2028 and U+2029
    /// separators, and empty text.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Ana", "avatar_01" },
        { "Zoë Ñandú", "avatar_02" },
        { "say \"hi\" \\ back", "a/b" },
        { "<b>&'x'</b>", "avatar_03" },
        { "tab\tline\nnul\u0001", "del\u007f" },
        { "🚲 bici", "\u2028\u2029" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_hand_written_answer_is_the_records_text(string apodo, string avatar)
    {
        // Round and state come from the id, so the two players differ: int.MaxValue gives 3 and 1,
        // while id 1 gives 1 and 1.
        ParticipantRecord Player(int id, int puntos) =>
            new(id, 12345678, apodo + id, avatar, id % 4, id % 3, puntos, "", 0, "") { Seq = id };
        var changes = new ParticipantChanges(
            Order: [7, int.MaxValue, 3, 1],
            Changed: [Player(int.MaxValue, -5), Player(1, 15000)],
            FinishedRounds: [2, 0],
            Places: [2, 4],
            Mark: long.MaxValue - 1);

        Assert.Equal(RecordText(changes), HandText(changes));
    }

    [Fact]
    public void An_empty_reload_is_the_records_text()
    {
        var changes = new ParticipantChanges([], [], [], [], 1);
        Assert.Equal(RecordText(changes), HandText(changes));
    }

    /// <summary>Names far longer than the buffer is first sized for: it grows and keeps what was written.</summary>
    [Fact]
    public async Task The_answer_sent_is_the_records_text_when_it_outgrows_its_first_buffer()
    {
        // Forty nicknames of 300 letters each make at least 12,000 letters of text.
        var rows = Enumerable.Range(1, 40).Select(i => new ParticipantRecord(i, 12345678, new string('ñ', 300) + i, "avatar_01", 1, 2, 100 - i, "", 0, "")).ToList();
        var changes = new ParticipantChanges([.. Enumerable.Range(1, 40)], rows, [.. rows.Select(_ => 1)], [.. Enumerable.Range(1, 40)], 9);
        var http = new DefaultHttpContext();
        using var body = new MemoryStream();
        http.Response.Body = body;

        await new BoardChangesAnswer(changes).ExecuteAsync(http);

        Assert.Equal("application/json; charset=utf-8", http.Response.ContentType);
        Assert.Equal(RecordText(changes), Encoding.UTF8.GetString(body.ToArray()));
    }

    static string HandText(ParticipantChanges changes)
    {
        // Sixteen bytes is less than any answer needs, so the writer has to ask for more room
        // while writing.
        var buffer = new ArrayBufferWriter<byte>(16);
        BoardChangesAnswer.Write(buffer, changes);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Places runs parallel to Changed: the player at index i takes Places[i], so both lists need
    /// the same length.
    /// </summary>
    static string RecordText(ParticipantChanges changes) => AnswerJson.Serialize(ResponseModel.Ok(new PlayersAnswer<ParticipantJson>
    {
        participantes = changes.Changed.Select((p, i) => p.ToShortJson(position: changes.Places[i])).ToList(),
        rondasTerminadas = [.. changes.FinishedRounds],
        orden = [.. changes.Order],
        desde = changes.Mark,
    }));
}
