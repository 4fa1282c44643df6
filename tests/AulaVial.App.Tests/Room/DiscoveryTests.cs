using System.Diagnostics;
using System.Text;
using AulaVial.App.Tests.Support;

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
    public async Task Players_find_the_class_by_multicast_join_it_pinned_and_refuse_a_changed_key_later()
    {
        RoomNetwork.SkipUnlessAvailable();
        using var room = RoomNetwork.Create(2);
        var (serverSide, deviceSide) = (room.Members[0], room.Members[1]);
        string joinedOutput;
        await using (var first = await RoomServer.StartAsync(serverSide, ["--lan", "--name", Name, "--demo"]))
        {
            var (code, output) = await Players(deviceSide, stopOnceJoined: true);
            joinedOutput = output;
            Assert.True(output.Contains("Bot Ana dentro de la clase en https://" + serverSide.Address + ":5443/admin/", StringComparison.Ordinal),
                "the player did not join (exit " + code + "):\n" + output + "\nserver:\n" + first.Output);
            Assert.Contains("clase «" + Name + "»", output);
        }

        // Another server under the same name: another data folder, so another key.
        await using var second = await RoomServer.StartAsync(serverSide, ["--lan", "--name", Name, "--demo"]);
        var (refusedCode, refused) = await Players(deviceSide, stopOnceJoined: false);
        Assert.True(refused.Contains("El certificado de «" + Name + "» ha cambiado", StringComparison.Ordinal), "no refusal:\n" + refused + "\nfirst run:\n" + joinedOutput);
        Assert.DoesNotContain("dentro de la clase", refused);
        Assert.Equal(1, refusedCode);
    }

    /// <summary>One simulated player of this device's data folder; ended once it is in the class when asked to.</summary>
    private async Task<(int Code, string Output)> Players(RoomNetwork.Member member, bool stopOnceJoined)
    {
        var psi = RoomNetwork.In(member, "dotnet", GameWindowTests.GameDll(), "--bot", "--discover", "--code", DemoCode, "--nick", "Ana");
        foreach (var name in new[] { "AULAVIAL_BASE_URL", "AULAVIAL_SEAL_SECRET", "AULAVIAL_DEMO" })
        {
            psi.Environment.Remove(name);
        }
        psi.Environment["AULAVIAL_DATA_DIR"] = device;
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
