using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace AulaVial.Protocol;

/// <summary>Writes answers: members in declaration order, absent members left out, text as plain UTF-8.</summary>
public static class AnswerJson
{
    static readonly AnswerJsonContext Context = new(new JsonSerializerOptions
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        IncludeFields = true,
        // The answer is application/json, never HTML, so accents and quotes need no escaping beyond JSON's own.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    /// <summary>How an answer of that payload is written; every answer the server writes is known here.</summary>
    public static JsonTypeInfo<ResponseModel<TData>> InfoOf<TData>() where TData : new() =>
        Context.GetTypeInfo(typeof(ResponseModel<TData>)) as JsonTypeInfo<ResponseModel<TData>>
        ?? throw new InvalidOperationException($"No answer is written with a {typeof(TData).Name} payload.");

    public static string Serialize<TData>(ResponseModel<TData> answer) where TData : new() => JsonSerializer.Serialize(answer, InfoOf<TData>());
}

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, IncludeFields = true)]
[JsonSerializable(typeof(ResponseModel<EmptyAnswer>))]
[JsonSerializable(typeof(ResponseModel<CoursesAnswer<CourseJson>>))]
[JsonSerializable(typeof(ResponseModel<CourseAnswer<CourseJson>>))]
[JsonSerializable(typeof(ResponseModel<RowsAnswer>))]
[JsonSerializable(typeof(ResponseModel<RoomSecretAnswer>))]
[JsonSerializable(typeof(ResponseModel<PlayersAnswer<ParticipantJson>>))]
[JsonSerializable(typeof(ResponseModel<ClassListAnswer<CourseJson, ParticipantJson>>))]
internal sealed partial class AnswerJsonContext : JsonSerializerContext;
