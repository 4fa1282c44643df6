/*
 * Takes request records through the form a device would send and back through the server's
 * binding, in memory and without a server. Received encodes a record's form as a body, parses it
 * with FormBody and wraps it in a ProtocolRequest; Bind turns that back into a record. The
 * round-trip test expects an equal record, while the refusal tests alter the form or the param on
 * the way and expect a RefusalException with the message of the field at fault.
 */
using AulaVial.Protocol;
using AulaVial.Server.Protocol;

namespace AulaVial.Server.Tests.Endpoints;

/// <summary>The record a device sends is the record the server binds, field for field.</summary>
public class RequestRecordTests
{
    /// <summary>
    /// Optional values appear both given and left out. The mark 9,007,199,254,740,993 is 2^53 + 1,
    /// which a double cannot hold, so passing it through floating point would change it. Accents,
    /// an ampersand, an equals sign and JSON test the form encoding.
    /// </summary>
    public static TheoryData<SealedRequest> Sent => new()
    {
        new LoginAdminRequest("José Mª", "c&l=ave"),
        new ToCourseRequest(47205839),
        new LoadGamersRequest(47205839),
        new LoadGamersRequest(47205839, 0),
        new LoadGamersRequest(47205839, 9_007_199_254_740_993),
        new TopRankingRequest(47205839),
        new NextRoundRequest(47205839, 2),
        new ActivateGpsRequest(47205839),
        new RemoveUserRequest(47205839, 1234567),
        new EndClassRequest(47205839),
        new NewCourseRequest("02/03/2026", "Grupo A, mañana"),
        new CodeExistsAndPlayableRequest("47205839"),
        new CreateRequest("47205839", "Ñandú", "avatar_03", "{\"a\":1}"),
        new GetUserRequest(1234567),
        new IsRoundOpenRequest("47205839", 1, 1234567),
        new IsRoundOpenRequest("47205839", 1, null),
        new UpdateRequest(1234567, 47205839, 1, 2, -150, "{}"),
        new GetUsersRequest(47205839),
        new IsGpsActivateRequest(47205839),
    };

    /// <summary>
    /// The edit is applied to the decoded pairs before they are escaped, so it can drop, repeat or
    /// replace fields. The param still comes from the untouched record unless one is passed in.
    /// </summary>
    static ProtocolRequest Received(SealedRequest request, string? param = null, Func<List<KeyValuePair<string, string>>, List<KeyValuePair<string, string>>>? edit = null)
    {
        var form = request.Form();
        if (edit is not null) form = edit(form);
        var body = string.Join('&', form.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value)));
        return new ProtocolRequest(request.Shape, param ?? request.SealParam, FormBody.Parse(System.Text.Encoding.UTF8.GetBytes(body)));
    }

    /// <summary>
    /// The record type is known only at run time, so the generic Bind is called through reflection.
    /// A failure would arrive wrapped in a TargetInvocationException, so tests that expect a
    /// refusal call Bind directly with its type.
    /// </summary>
    static SealedRequest Bind(ProtocolRequest received, SealedRequest like) =>
        (SealedRequest)typeof(ProtocolRequest).GetMethod(nameof(ProtocolRequest.Bind))!.MakeGenericMethod(like.GetType()).Invoke(received, null)!;

    [Theory]
    [MemberData(nameof(Sent))]
    public void TheServerBindsTheRecordTheDeviceSent(SealedRequest request)
    {
        Assert.Equal(request, Bind(Received(request), request));
    }

    [Fact]
    public void AnAbsentOptionalNumberIsLeftOutOfTheFormAndBindsAsAbsent()
    {
        var request = new IsRoundOpenRequest("47205839", 0, null);

        Assert.Equal([Fields.Codigo, Fields.IdRonda], request.Form().Select(kv => kv.Key));
        Assert.Null(Received(request).Bind<IsRoundOpenRequest>().Id);
    }

    [Fact]
    public void TheBoardsMarkIsSentOnlyWhenGivenAndAfterTheCode()
    {
        Assert.Equal([Fields.Codigo], new LoadGamersRequest(47205839).Form().Select(kv => kv.Key));
        // 4294967296 is 2^32, too big for an int, so the mark has to stay a long. The comparison
        // covers the order of the pairs as well.
        Assert.Equal([new(Fields.Codigo, "47205839"), new(Fields.Desde, "4294967296")], new LoadGamersRequest(47205839, 4294967296).Form());
    }

    /// <summary>
    /// The long number is one more than the largest long. Zero is missing from the list because it
    /// is a valid mark, as the round-trip cases show.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("01")]
    [InlineData("+5")]
    [InlineData("")]
    [InlineData("9223372036854775808")]
    [InlineData("1e3")]
    public void AMarkThatIsNotAPlainNumberIsRefused(string mark)
    {
        // Replaces the value of the mark in place and leaves the code as it was, so the refusal
        // must name Desde.
        var received = Received(new LoadGamersRequest(47205839, 5),
            edit: f => f.Select(kv => kv.Key == Fields.Desde ? new KeyValuePair<string, string>(kv.Key, mark) : kv).ToList());

        var refusal = Assert.Throws<RefusalException>(() => received.Bind<LoadGamersRequest>());
        Assert.Equal((ErrorCodes.BadRequest, Mensajes.CampoNoNumerico(Fields.Desde)), (refusal.Error, refusal.Message));
    }

    /// <summary>
    /// A case label, an edit of the form and the expected message. The label "another param" is
    /// also read by the test: its edit changes nothing, and the test changes the param instead, so
    /// renaming it in one place breaks the case.
    /// </summary>
    public static TheoryData<string, Func<List<KeyValuePair<string, string>>, List<KeyValuePair<string, string>>>, string> Refused => new()
    {
        { "another param", f => f, Mensajes.PeticionIncoherente },
        { "no puntos", f => f.Where(kv => kv.Key != Fields.Puntos).ToList(), Mensajes.FaltaCampo(Fields.Puntos) },
        { "puntos twice", f => [.. f, new(Fields.Puntos, "1")], Mensajes.CampoRepetido(Fields.Puntos) },
        { "ronda 07", f => f.Select(kv => kv.Key == Fields.Ronda ? new KeyValuePair<string, string>(kv.Key, "07") : kv).ToList(), Mensajes.CampoNoNumerico(Fields.Ronda) },
        { "datos not an object", f => f.Select(kv => kv.Key == Fields.Datos ? new KeyValuePair<string, string>(kv.Key, "[") : kv).ToList(), Mensajes.DatosNoValidos },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ABodyThatIsNotTheRecordIsRefusedWithItsFieldsMessage(string why, Func<List<KeyValuePair<string, string>>, List<KeyValuePair<string, string>>> edit, string message)
    {
        var request = new UpdateRequest(1234567, 47205839, 1, 2, 100, "{}");
        // The record's id is 1234567, so the param 7654321 contradicts a form that is otherwise
        // valid.
        var received = Received(request, param: why == "another param" ? "7654321" : null, edit);

        var refusal = Assert.Throws<RefusalException>(() => received.Bind<UpdateRequest>());
        Assert.Equal((ErrorCodes.BadRequest, message), (refusal.Error, refusal.Message));
    }

    [Fact]
    public void ARecordOfAnotherActionIsNotBound()
    {
        // Asking for the wrong record type is a mistake in the calling code, so it raises
        // InvalidOperationException and not the RefusalException used for a bad form.
        Assert.Throws<InvalidOperationException>(() => Received(new GetUserRequest(7)).Bind<UpdateRequest>());
    }
}
