using System.Net;
using AulaVial.Server.Protocol;
using AulaVial.Server.Security;
using AulaVial.Server.Tests.Support;

namespace AulaVial.Server.Tests.Lan;

/// <summary>
/// The seal secret handed to a device that knows the course code, on this machine's loopback (which
/// may ask over plain HTTP). Off the machine it is refused over plain HTTP: see the room network tests.
/// </summary>
public sealed class RoomSecretTests : IAsyncLifetime
{
    RunningServer _s = null!;
    int _codigo;

    public async Task InitializeAsync()
    {
        _s = await RunningServer.StartAsync(StoreKind.Sqlite);
        await _s.Server.Trainers.AddAsync("ana", "clave-de-ana-1");
        _codigo = (await _s.Server.Courses.AddAsync("ana", "2026-03-02", "Curso de la sala")).Codigo;
    }

    public async Task DisposeAsync() => await _s.DisposeAsync();

    string Url => _s.Server.BaseUrl + RoomSecretRequest.Action;

    static Task<Answer> Ask(ProtocolClient client, string url, string? codigo) =>
        client.PostToAsync(url, codigo is null ? [] : [(Fields.Codigo, codigo)]);

    ProtocolClient From(string address) => new(_s.Server.BaseUrl, "", IPAddress.Parse(address));

    [Fact]
    public async Task TheRightCodeGetsTheSecretWithNoSeal()
    {
        using var client = From("127.0.0.1");
        var form = new RoomSecretRequest(_codigo).Form();

        var answer = await client.SendAsync(Url, new FormUrlEncodedContent(form));

        answer.AssertOk();
        Assert.Equal(_s.Server.SealSecret, answer.Data.GetProperty("secreto").GetString());
    }

    public static TheoryData<string?, string> Wrong => new()
    {
        { "99999999", Mensajes.CursoNoExiste },
        { "abc", Mensajes.CodigoNoValido },
        { "", Mensajes.CodigoNoValido },
        { "123", Mensajes.CodigoNoValido },
        { null, Mensajes.CodigoNoValido },
    };

    [Theory]
    [MemberData(nameof(Wrong))]
    public async Task AWrongCodeGetsNoSecret(string? codigo, string message)
    {
        using var client = From("127.0.0.1");

        var answer = await Ask(client, Url, codigo);

        answer.AssertRefused(message);
        Assert.DoesNotContain(_s.Server.SealSecret, answer.Text);
        Assert.False(answer.Data.TryGetProperty("secreto", out _));
    }

    [Fact]
    public async Task TenWrongCodesAMinuteThenTheAddressWaitsEvenWithTheRightCode()
    {
        using var guesser = From("127.0.0.2");
        using var neighbour = From("127.0.0.3");
        for (var i = 0; i < WrongCodeLimit.PerMinute; i++)
        {
            (await Ask(guesser, Url, (10000000 + i).ToString())).AssertRefused(Mensajes.CursoNoExiste);
            _s.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        var refused = await Ask(guesser, Url, _codigo.ToString());

        refused.AssertStatus(429);
        Assert.Equal(ErrorCodes.TooManyAttempts, refused.Root.GetProperty("error").GetString());
        Assert.Equal(Mensajes.DemasiadosCodigos(TimeSpan.FromSeconds(50)), refused.Message);
        Assert.Equal("50", guesser.LastResponse!.Headers.GetValues("Retry-After").Single());
        Assert.DoesNotContain(_s.Server.SealSecret, refused.Text);
        // Another device of the room is not held up by it.
        (await Ask(neighbour, Url, _codigo.ToString())).AssertOk();

        _s.Clock.Advance(TimeSpan.FromSeconds(49));
        (await Ask(guesser, Url, _codigo.ToString())).AssertStatus(429);
        // The first miss is a minute old: one more try.
        _s.Clock.Advance(TimeSpan.FromSeconds(1));
        (await Ask(guesser, Url, _codigo.ToString())).AssertOk();
    }

    [Fact]
    public async Task WrongCodesCountWithThoseOfThePlayerRequests()
    {
        using var guesser = From("127.0.0.4");
        using var sealedGuesser = new ProtocolClient(_s.Server.BaseUrl, _s.Server.SealSecret, IPAddress.Parse("127.0.0.4"));
        var code = 10000000;
        // Past the free code misses, at the pace the wrong-code limit lets through.
        for (var minute = 0; minute < ServerContext.FreeCodeMisses / WrongCodeLimit.PerMinute; minute++)
        {
            for (var i = 0; i < WrongCodeLimit.PerMinute; i++)
                (await Ask(guesser, Url, (code++).ToString())).AssertRefused(Mensajes.CursoNoExiste);
            _s.Clock.Advance(WrongCodeLimit.Window);
        }
        (await Ask(guesser, Url, (code++).ToString())).AssertRefused(Mensajes.CursoNoExiste);

        // The sealed request that tells a code exists waits now, for the misses this one made.
        var probe = await sealedGuesser.PostAsync(Routes.CodeExistsAndPlayable, _codigo.ToString(), (Fields.Codigo, _codigo.ToString()));
        Assert.Equal(ErrorCodes.TooManyAttempts, probe.Root.GetProperty("error").GetString());
        // And the other way: those waits hold back this request too, right code or not.
        (await Ask(guesser, Url, _codigo.ToString())).AssertStatus(429);
    }

    [Fact]
    public async Task TheSecretNeverReachesTheLog()
    {
        using var client = From("127.0.0.1");
        (await Ask(client, Url, _codigo.ToString())).AssertOk();
        (await Ask(client, Url, "99999999")).AssertRefused(Mensajes.CursoNoExiste);
        await _s.Server.StopAsync();

        var written = Directory.GetFiles(Path.Combine(_s.Server.DataDir, "logs")).Select(File.ReadAllText).Concat(_s.Log).ToList();
        Assert.Contains(written, text => text.Contains("Room secret given to 127.0.0.1", StringComparison.Ordinal));
        Assert.DoesNotContain(written, text => text.Contains(_s.Server.SealSecret, StringComparison.Ordinal));
    }
}

/// <summary>The wrong-code limit on its own, on a manual clock.</summary>
public sealed class WrongCodeLimitTests
{
    readonly ManualClock _clock = new();

    [Fact]
    public void ABurstStillInFlightCannotSlipPastTheLimit()
    {
        var limit = new WrongCodeLimit(_clock);
        var open = new List<WrongCodeLimit.Attempt>();
        for (var i = 0; i < WrongCodeLimit.PerMinute + WrongCodeLimit.InFlightAllowance; i++)
            open.Add(limit.TryBegin("a", out _) ?? throw new Xunit.Sdk.XunitException($"attempt {i} refused"));

        Assert.Null(limit.TryBegin("a", out var wait));
        Assert.True(wait > TimeSpan.Zero);

        // They all turn out right: nothing counted against the address.
        foreach (var a in open) a.Dispose();
        using var next = limit.TryBegin("a", out _);
        Assert.NotNull(next);
    }

    [Fact]
    public void MissesOlderThanAMinuteAreForgotten()
    {
        var limit = new WrongCodeLimit(_clock);
        for (var i = 0; i < WrongCodeLimit.PerMinute - 1; i++) limit.TryBegin("a", out _)!.Missed();
        _clock.Advance(TimeSpan.FromSeconds(30));
        limit.TryBegin("a", out _)!.Missed();
        Assert.Null(limit.TryBegin("a", out var wait));
        Assert.Equal(TimeSpan.FromSeconds(30), wait);

        _clock.Advance(TimeSpan.FromSeconds(30));
        // Nine misses aged out; one left.
        for (var i = 0; i < WrongCodeLimit.PerMinute - 1; i++) limit.TryBegin("a", out _)!.Missed();
        Assert.Null(limit.TryBegin("a", out _));
    }
}
