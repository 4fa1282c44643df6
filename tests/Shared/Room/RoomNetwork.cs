using System.Diagnostics;
using System.Security.Cryptography;

namespace AulaVial.Testing.Room;

/// <summary>
/// A room's network made of Linux network namespaces, for tests that need more than loopback
/// (multicast DNS, addresses off the machine): a hub namespace holding a bridge, and member
/// namespaces each joined to it by a veth pair, with addresses of a test subnet that exists only
/// inside them. Nothing of it touches the machine's own interfaces. Disposing deletes every
/// namespace it made (their veths go with them), also when the test failed; a failed set-up
/// deletes what it had made before it throws. Needs root and iproute2.
/// </summary>
public sealed class RoomNetwork : IDisposable
{
    /// <summary>The test subnet's first three octets; member i gets .(i + 1).</summary>
    public const string Subnet = "10.213.77";

    readonly List<string> _made = [];
    readonly string _id;

    RoomNetwork(string id) => _id = id;

    /// <summary>Every namespace a run makes starts so, followed by the making process's id.</summary>
    public const string Prefix = "aulavial-";

    /// <summary>The hub namespace (the bridge "br0" only; no address).</summary>
    public string Hub => Name("hub");

    string Name(string role) => $"{Prefix}{Environment.ProcessId}-{_id}-{role}";

    /// <summary>The member namespaces, in the order asked for.</summary>
    public IReadOnlyList<Member> Members { get; private set; } = [];

    public sealed record Member(string Namespace, string Address, string Veth)
    {
        public override string ToString() => $"{Namespace} ({Address})";
    }

    /// <summary>Why namespaces cannot be made here, or null. With AULAVIAL_REQUIRE_ALL=1 a missing one is a failure.</summary>
    public static string? Unavailable()
    {
        string? why = null;
        if (!OperatingSystem.IsLinux()) why = "network namespaces need Linux";
        else if (Environment.UserName != "root" && !IsRoot()) why = "network namespaces need root";
        else if (!File.Exists("/usr/sbin/ip") && !File.Exists("/sbin/ip") && !File.Exists("/usr/bin/ip")) why = "iproute2 (ip) is not installed";
        if (why is not null && Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1")
            throw new InvalidOperationException("AULAVIAL_REQUIRE_ALL=1 but " + why + ".");
        return why;
    }

    public static void SkipUnlessAvailable()
    {
        var why = Unavailable();
        Skip.If(why is not null, why);
    }

    static bool IsRoot()
    {
        try { return File.ReadLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t', StringSplitOptions.RemoveEmptyEntries)[1] == "0"); }
        catch (IOException) { return false; }
    }

    /// <summary>Makes the hub and <paramref name="members"/> member namespaces, each with lo up and its own address.</summary>
    public static RoomNetwork Create(int members)
    {
        if (members is < 1 or > 200) throw new ArgumentOutOfRangeException(nameof(members));
        SweepStale();
        // Short and unique: names of interfaces are at most 15 characters, and other test runs share the machine.
        var network = new RoomNetwork(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(3)));
        try
        {
            network.Build(members);
            return network;
        }
        catch
        {
            network.Dispose();
            throw;
        }
    }

    void Build(int count)
    {
        Add(Hub);
        Ip("netns", "exec", Hub, "ip", "link", "add", "br0", "type", "bridge");
        Ip("netns", "exec", Hub, "ip", "link", "set", "br0", "up");
        Ip("netns", "exec", Hub, "ip", "link", "set", "lo", "up");
        var members = new List<Member>();
        for (var i = 0; i < count; i++)
        {
            var ns = Name("m" + i);
            Add(ns);
            var inside = $"av{i}i{_id}";
            var outside = $"av{i}o{_id}";
            Ip("link", "add", inside, "netns", ns, "type", "veth", "peer", "name", outside, "netns", Hub);
            Ip("netns", "exec", Hub, "ip", "link", "set", outside, "master", "br0");
            Ip("netns", "exec", Hub, "ip", "link", "set", outside, "up");
            var address = $"{Subnet}.{i + 1}";
            Ip("netns", "exec", ns, "ip", "link", "set", "lo", "up");
            Ip("netns", "exec", ns, "ip", "addr", "add", address + "/24", "dev", inside);
            Ip("netns", "exec", ns, "ip", "link", "set", inside, "up", "multicast", "on");
            // Multicast DNS leaves by the default route's interface when a socket names none.
            Ip("netns", "exec", ns, "ip", "route", "add", "224.0.0.0/4", "dev", inside);
            members.Add(new Member(ns, address, inside));
        }
        Members = members;
    }

    /// <summary>
    /// Deletes the namespaces a killed run left behind: those whose making process has ended.
    /// Another run still going on this machine keeps its own.
    /// </summary>
    public static IReadOnlyList<string> SweepStale()
    {
        var swept = new List<string>();
        var psi = new ProcessStartInfo("ip", "netns list") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("ip did not start.");
        var list = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ns = line.Split(' ')[0];
            if (!ns.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            var pid = ns[Prefix.Length..].Split('-')[0];
            if (!int.TryParse(pid, out var owner) || Directory.Exists("/proc/" + owner)) continue;
            try
            {
                Ip("netns", "delete", ns);
                swept.Add(ns);
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException) { }
        }
        return swept;
    }

    /// <summary>The namespaces of this machine made by runs of these tests.</summary>
    public static IReadOnlyList<string> Existing()
    {
        var psi = new ProcessStartInfo("ip", "netns list") { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("ip did not start.");
        var list = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split(' ')[0]).Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).ToList();
    }

    /// <summary>Every namespace this network made, hub first.</summary>
    public IReadOnlyList<string> Namespaces => _made.ToList();

    void Add(string ns)
    {
        Ip("netns", "add", ns);
        _made.Add(ns);
    }

    /// <summary>Takes a member off the network (its link down) or puts it back.</summary>
    public void SetConnected(Member member, bool connected)
    {
        Ip("netns", "exec", member.Namespace, "ip", "link", "set", member.Veth, connected ? "up" : "down");
        // A link that goes down takes its routes along; the multicast one is ours to put back.
        if (connected) Ip("netns", "exec", member.Namespace, "ip", "route", "replace", "224.0.0.0/4", "dev", member.Veth);
    }

    /// <summary>A process started inside a member's namespace (through "ip netns exec").</summary>
    public static ProcessStartInfo In(Member member, string program, params string[] args)
    {
        var psi = new ProcessStartInfo("ip")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "netns", "exec", member.Namespace, program }.Concat(args)) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs a program inside a member's namespace to its end (bounded by <paramref name="timeout"/>).</summary>
    public static async Task<(int Code, string Output, string Error)> RunAsync(Member member, TimeSpan timeout, string program, params string[] args)
    {
        using var process = Process.Start(In(member, program, args)) ?? throw new InvalidOperationException("ip did not start.");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"{program} in {member} did not end within {timeout}: {await output}{await error}");
        }
        return (process.ExitCode, await output, await error);
    }

    static void Ip(params string[] args)
    {
        var psi = new ProcessStartInfo("ip") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("ip did not start.");
        var err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException("ip " + string.Join(' ', args)); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"ip {string.Join(' ', args)} failed: {err.Trim()}");
    }

    public void Dispose()
    {
        // Processes still running inside keep a namespace alive only as long as they run; the name goes now.
        for (var i = _made.Count - 1; i >= 0; i--)
        {
            try { Ip("netns", "delete", _made[i]); } catch (Exception e) when (e is InvalidOperationException or TimeoutException) { }
        }
        _made.Clear();
    }
}
