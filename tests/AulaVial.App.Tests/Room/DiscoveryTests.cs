using System.Diagnostics;
using System.Text;
using AulaVial.App.Tests.Support;
using AulaVial.Network;

namespace AulaVial.App.Tests.Room;

/// <summary>
/// Simulated players with --discover find a class server by multicast DNS alone, inside network
/// namespaces made here (nothing reaches this machine's own interfaces), join it over its pinned
/// key, and refuse a server of the same name with another key afterwards.
/// </summary>
public sealed class DiscoveryTests : IDisposable
{
    private const string DemoCode = "47205839";
    private const string Name = "Aula de prueba";
    private readonly string device = Directory.CreateTempSubdirectory("aulavial-device-").FullName;

    public void Dispose() => Directory.Delete(device, recursive: true);

    [SkippableFact]
    public async Task Players_find_the_class_by_multicast_join_it_pinned_and_refuse_a_look_alike_of_the_same_name()
    {
        RoomNetwork.SkipUnlessAvailable();
        using var room = RoomNetwork.Create(3);
        var (real, lookAlike, deviceSide) = (room.Members[0], room.Members[1], room.Members[2]);
        var realUrl = "https://" + real.Address + ":5443/admin/";
        await using var first = await RoomServer.StartAsync(real, ["--lan", "--name", Name, "--demo"]);

        var (code, joined) = await Players(deviceSide, stopOnceJoined: true);
        Assert.True(joined.Contains("Bot Ana dentro de la clase en " + realUrl, StringComparison.Ordinal),
            "the player did not join (exit " + code + "):\n" + joined + "\nserver:\n" + first.Output);
        Assert.Contains("clase «" + Name + "»", joined);

        // Another server under the same name, with a key of its own, beside the real one.
        await using var second = await RoomServer.StartAsync(lookAlike, ["--lan", "--name", Name, "--demo"]);
        var (_, both) = await Players(deviceSide, stopOnceJoined: true, nick: "Bea");
        Assert.True(both.Contains("El certificado de «" + Name + "» ha cambiado", StringComparison.Ordinal), "the look-alike was not refused:\n" + both);
        Assert.True(both.Contains("Bot Bea dentro de la clase en " + realUrl, StringComparison.Ordinal), "the real class was not joined:\n" + both);

        // The look-alike alone: refused, nothing joined.
        await first.StopAsync();
        var (refusedCode, refused) = await Players(deviceSide, stopOnceJoined: false, nick: "Cris");
        Assert.True(refused.Contains("El certificado de «" + Name + "» ha cambiado", StringComparison.Ordinal), "no refusal:\n" + refused);
        Assert.DoesNotContain("dentro de la clase", refused);
        Assert.Equal(1, refusedCode);
    }

    [SkippableFact]
    public async Task A_backend_that_is_set_wins_and_nothing_is_looked_for()
    {
        RoomNetwork.SkipUnlessAvailable();
        using var room = RoomNetwork.Create(1);
        // Inside a namespace of its own all the same: were the search to run, it would stay there.
        var (code, output) = await Players(room.Members[0], stopOnceJoined: false, env: new()
        {
            ["AULAVIAL_BASE_URL"] = "https://" + RoomNetwork.Subnet + ".9:5443/admin/",
            ["AULAVIAL_SEAL_SECRET"] = "secreto-de-pruebas-0001",
        });

        Assert.DoesNotContain(ClassFinder.SearchingText, output);
        Assert.DoesNotContain("dentro de la clase", output);
        Assert.Contains("Bot Ana total:", output);
        Assert.Equal(1, code);
    }

    /// <summary>One simulated player of this device's data folder; ended once it is in the class when asked to.</summary>
    private async Task<(int Code, string Output)> Players(RoomNetwork.Member member, bool stopOnceJoined, string nick = "Ana", Dictionary<string, string>? env = null)
    {
        var psi = RoomNetwork.In(member, "dotnet", GameWindowTests.GameDll(), "--bot", "--discover", "--code", DemoCode, "--nick", nick);
        foreach (var name in new[] { "AULAVIAL_BASE_URL", "AULAVIAL_SEAL_SECRET", "AULAVIAL_DEMO" })
        {
            psi.Environment.Remove(name);
        }
        psi.Environment["AULAVIAL_DATA_DIR"] = device;
        foreach (var (k, v) in env ?? [])
        {
            psi.Environment[k] = v;
        }
        using var process = Process.Start(psi)!;
        process.StandardInput.Close();
        var output = new StringBuilder();
        var joined = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            lock (output) output.AppendLine(e.Data);
            if (e.Data?.Contains("dentro de la clase", StringComparison.Ordinal) == true) joined.TrySetResult();
        };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            var ended = process.WaitForExitAsync(limit.Token);
            await Task.WhenAny(ended, stopOnceJoined ? joined.Task : Task.Delay(Timeout.Infinite, limit.Token));
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            await process.WaitForExitAsync();
        }
        lock (output) return (process.ExitCode, output.ToString());
    }
}
