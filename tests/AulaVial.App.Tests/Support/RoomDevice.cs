using System.Diagnostics;

namespace AulaVial.App.Tests.Support;

/// <summary>
/// One device of the room: a data folder of its own (where it remembers the servers it joined)
/// and the simulated players it runs, as a program inside a namespace of a <see cref="RoomNetwork"/>
/// (dotnet AulaVial.dll --bot --discover ...), with nothing configured: it finds the class itself.
/// </summary>
public sealed class RoomDevice : IDisposable
{
    public RoomDevice(RoomNetwork.Member member, string name)
    {
        Member = member;
        Name = name;
        DataDir = Directory.CreateTempSubdirectory("aulavial-device-").FullName;
    }

    public RoomNetwork.Member Member { get; }
    public string Name { get; }
    public string DataDir { get; }

    /// <summary>Starts <paramref name="count"/> players named nick1, nick2, ... looking for the course <paramref name="code"/>.</summary>
    public Players Start(string code, string nick, int count)
    {
        var psi = RoomNetwork.In(Member, "dotnet", GameWindowTests.GameDll(), "--bot", "--discover", "--code", code,
            "--nick", nick, "--count", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.WorkingDirectory = AppContext.BaseDirectory;
        foreach (var variable in new[] { "AULAVIAL_BASE_URL", "AULAVIAL_SEAL_SECRET", "AULAVIAL_DEMO", "AULAVIAL_PING_HOST" })
        {
            psi.Environment.Remove(variable);
        }
        psi.Environment["AULAVIAL_DATA_DIR"] = DataDir;
        return new Players(this, Process.Start(psi) ?? throw new InvalidOperationException("ip did not start."));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A running group of players: their lines as they come, their end.</summary>
    public sealed class Players : IAsyncDisposable
    {
        private readonly Process process;
        private readonly List<string> lines = [];
        private readonly TaskCompletionSource ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly RoomDevice device;

        internal Players(RoomDevice device, Process process)
        {
            this.device = device;
            this.process = process;
            process.StandardInput.Close();
            var open = 2;
            void Take(string? line)
            {
                lock (lines)
                {
                    if (line is null)
                    {
                        if (--open == 0) ended.TrySetResult();
                        return;
                    }
                    lines.Add(line);
                    Monitor.PulseAll(lines);
                }
            }
            process.OutputDataReceived += (_, e) => Take(e.Data);
            process.ErrorDataReceived += (_, e) => Take(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public IReadOnlyList<string> Lines
        {
            get { lock (lines) return lines.ToList(); }
        }

        public string Text => device.Name + ":\n  " + string.Join("\n  ", Lines);

        public bool HasEnded => process.HasExited;

        /// <summary>Waits until <paramref name="done"/> holds over the lines so far (or the program ended); returns whether it held.</summary>
        public bool WaitFor(Func<IReadOnlyList<string>, bool> done, TimeSpan limit)
        {
            var end = Stopwatch.StartNew();
            lock (lines)
            {
                while (!done(lines))
                {
                    var left = limit - end.Elapsed;
                    if (left <= TimeSpan.Zero || ended.Task.IsCompleted) return done(lines);
                    Monitor.Wait(lines, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
                }
                return true;
            }
        }

        /// <summary>Waits for the program's end and all its lines; its exit code.</summary>
        public async Task<int> EndAsync(TimeSpan limit)
        {
            using var cts = new CancellationTokenSource(limit);
            try
            {
                await process.WaitForExitAsync(cts.Token);
                await ended.Task.WaitAsync(cts.Token);
            }
            catch (OperationCanceledException)
            {
                Kill();
                throw new TimeoutException(device.Name + " did not end within " + limit + ":\n" + Text);
            }
            return process.ExitCode;
        }

        /// <summary>Stops the players as Ctrl+C does: each prints its final line.</summary>
        public async Task<int> StopAsync()
        {
            if (!process.HasExited)
            {
                using var kill = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                await kill.WaitForExitAsync();
            }
            return await EndAsync(TimeSpan.FromSeconds(20));
        }

        private void Kill()
        {
            try
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
        }

        public async ValueTask DisposeAsync()
        {
            Kill();
            await process.WaitForExitAsync();
            process.Dispose();
        }
    }
}
