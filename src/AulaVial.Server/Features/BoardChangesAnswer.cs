using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using AulaVial.Server.Storage;
using Microsoft.AspNetCore.Http;

namespace AulaVial.Server.Features;

/// <summary>
/// The board's reload by mark as its answer: the same JSON the answer's record would be serialised to
/// (the short form's members, nulls left out), written straight from the store's rows into one pooled
/// buffer and sent in one write. Through the records and the serialiser, a class of 10,000 built 4,650
/// objects and wrote 0.75 MB through the compressor in small flushes on every reload.
/// </summary>
public sealed class BoardChangesAnswer(ParticipantChanges changes) : IResult
{
    static readonly JsonWriterOptions Options = new()
    {
        // As the protocol's answers: application/json, never HTML, so only JSON's own escaping.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    static readonly JsonEncodedText Status = JsonEncodedText.Encode("status"), Error = JsonEncodedText.Encode("error"),
        Data = JsonEncodedText.Encode("data"), Message = JsonEncodedText.Encode("message"),
        Participantes = JsonEncodedText.Encode("participantes"), RondasTerminadas = JsonEncodedText.Encode("rondasTerminadas"),
        Orden = JsonEncodedText.Encode("orden"), Desde = JsonEncodedText.Encode("desde"),
        Id = JsonEncodedText.Encode("id"), Codigo = JsonEncodedText.Encode("codigo"), Apodo = JsonEncodedText.Encode("apodo"),
        Avatar = JsonEncodedText.Encode("avatar"), Ronda = JsonEncodedText.Encode("ronda"), EstadoRonda = JsonEncodedText.Encode("estadoRonda"),
        Puntos = JsonEncodedText.Encode("puntos"), Position = JsonEncodedText.Encode("position");

    public async Task ExecuteAsync(HttpContext http)
    {
        using var buffer = new PooledBuffer(changes.Changed.Count * 160 + changes.Order.Count * 12 + 256);
        Write(buffer, changes);
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "application/json; charset=utf-8";
        await http.Response.Body.WriteAsync(buffer.Written, http.RequestAborted);
    }

    /// <summary>The answer's JSON, as <c>AnswerJson</c> writes the answer record of the same reload.</summary>
    /// Compiled optimised from its first call: a console reloads every 5 s, so the tiered compiler would
    /// run it unoptimised (several times slower) for its first few minutes.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Write(IBufferWriter<byte> output, ParticipantChanges changes)
    {
        using var json = new Utf8JsonWriter(output, Options);
        json.WriteStartObject();
        json.WriteBoolean(Status, true);
        json.WriteString(Error, "");
        json.WriteStartObject(Data);
        json.WriteStartArray(Participantes);
        for (var i = 0; i < changes.Changed.Count; i++)
        {
            var p = changes.Changed[i];
            json.WriteStartObject();
            json.WriteNumber(Id, p.Id);
            json.WriteNumber(Codigo, p.Codigo);
            json.WriteString(Apodo, p.Apodo);
            json.WriteString(Avatar, p.Avatar);
            json.WriteNumber(Ronda, p.Ronda);
            json.WriteNumber(EstadoRonda, p.EstadoRonda);
            json.WriteNumber(Puntos, p.Puntos);
            json.WriteNumber(Position, changes.Places[i]);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray(RondasTerminadas);
        foreach (var n in changes.FinishedRounds) json.WriteNumberValue(n);
        json.WriteEndArray();
        json.WriteStartArray(Orden);
        foreach (var id in changes.Order) json.WriteNumberValue(id);
        json.WriteEndArray();
        json.WriteNumber(Desde, changes.Mark);
        json.WriteEndObject();
        json.WriteString(Message, "");
        json.WriteEndObject();
    }

    /// <summary>A growing buffer from the shared pool: an answer of 0.75 MB is no new large object per reload.</summary>
    sealed class PooledBuffer(int sizeHint) : IBufferWriter<byte>, IDisposable
    {
        byte[] _array = ArrayPool<byte>.Shared.Rent(Math.Max(sizeHint, 4096));
        int _length;

        public ReadOnlyMemory<byte> Written => _array.AsMemory(0, _length);

        public void Advance(int count) => _length += count;

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return _array.AsMemory(_length);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return _array.AsSpan(_length);
        }

        void Ensure(int sizeHint)
        {
            if (_array.Length - _length >= Math.Max(sizeHint, 1)) return;
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(_array.Length * 2, _length + sizeHint));
            _array.AsSpan(0, _length).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(_array);
            _array = larger;
        }

        public void Dispose() => ArrayPool<byte>.Shared.Return(_array);
    }
}
