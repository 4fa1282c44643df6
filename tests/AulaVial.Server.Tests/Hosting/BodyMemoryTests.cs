using AulaVial.Server.Hosting;
using AulaVial.Server.Protocol;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Hosting;

/// <summary>Request bodies share a bounded memory: a body that finds no room is answered busy, and every body gives its room back.</summary>
public sealed class BodyMemoryTests
{
    [Theory]
    [InlineData(0, 16 * 1024, true)]
    [InlineData(48 * 1024, 16 * 1024, true)]        // the end of a body's small part
    [InlineData(56 * 1024, 16 * 1024, true)]        // half small, half large
    [InlineData(64 * 1024, 16 * 1024, true)]        // fills the large share
    [InlineData(80 * 1024, 32 * 1024, false)]       // more than the large share has left
    public void Each_share_refuses_what_it_has_no_room_for(long from, int count, bool fits)
    {
        var memory = new RequestBodyMemory(smallTotal: 64 * 1024, largeTotal: 32 * 1024);
        Assert.True(memory.TryTake(64 * 1024, 16 * 1024));   // another body holds half the large share
        Assert.Equal(fits, memory.TryTake(from, count));
        Assert.Equal(16 * 1024 + (fits ? count : 0), memory.Held);
    }

    [Fact]
    public async Task A_body_with_no_room_is_answered_busy_and_every_body_gives_its_room_back()
    {
        var memory = new RequestBodyMemory(smallTotal: 256 * 1024, largeTotal: 64 * 1024);
        await using var s = await RunningServer.StartAsync(StoreKind.Sqlite, o => o.BodyMemory = memory);
        using var client = s.NewClient();

        var large = "{\"relleno\":\"" + new string('ñ', 30_000) + "\"}";   // about 180 KB as sent
        var busy = await client.PostAsync(Routes.Update, "1", ("id", "1"), ("codigo", "12345678"), ("ronda", "0"), ("estadoRonda", "0"),
            ("puntos", "0"), ("datos", large));
        Assert.Equal((200, false, ErrorCodes.Unavailable, Mensajes.ServidorOcupado),
            (busy.HttpStatus, busy.Status, busy.Root.GetProperty("error").GetString(), busy.Message));
        Assert.Equal("1", client.LastResponse!.Headers.RetryAfter?.ToString());
        Assert.Equal(0, memory.Held);

        // A small body is read as ever, and gives its room back too.
        (await client.PostAsync(Routes.GetUsers, "12345678", ("codigo", "12345678"))).AssertRefused(Mensajes.CursoNoExiste);
        Assert.Equal(0, memory.Held);
    }
}
