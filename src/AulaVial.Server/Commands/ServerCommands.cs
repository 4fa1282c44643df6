/*
 * Turns a command line into one action and an exit code: 0 for success, 1 for a failure told in
 * one message, 2 for a command line that gets the usage text. RunAsync first takes the data folder
 * option out of the arguments, then matches the rest against argument patterns. Without a command
 * word it starts the server and waits for a stop signal; the trainer and course commands each run
 * inside WithStoreAsync, which opens the store for that one command. Settings are read through a
 * lookup function handed down as a parameter, and expected failures surface as exceptions that
 * RunAsync turns into text.
 */
using System.Runtime.InteropServices;
using AulaVial.Export;
using AulaVial.Protocol;
using AulaVial.Server.Admin;
using AulaVial.Server.Hosting;
using AulaVial.Server.Storage;

namespace AulaVial.Server.Commands;

/// <summary>
/// The server program's command line: run the server, or manage trainers and courses in the
/// configured database (the commands work while a server is running on it).
/// </summary>
public static class ServerCommands
{
    /// <summary>Listen address when neither --urls nor ASPNETCORE_URLS is given.</summary>
    public const string DefaultUrls = "http://127.0.0.1:5000";

    const string Usage = """
        Usage:
          AulaVial.Server [--urls URLS] [--demo]        run the server (default http://127.0.0.1:5000)
          AulaVial.Server --lan [--port N] [--name TEXT] [--demo]
                                                        run a class on the room's network: HTTPS on every
                                                        interface at port N (default 5443) with the class
                                                        certificate, announced over multicast DNS as TEXT
                                                        (default "Clase de <host name>"); plain HTTP stays
                                                        on this machine. Devices find it by the course code.
          AulaVial.Server find [--seconds N]            list the class servers announced on this network
          AulaVial.Server trainer add USER              add a trainer (password asked, or AULAVIAL_PASSWORD)
          AulaVial.Server trainer passwd USER           set a trainer's password (ends their sessions)
          AulaVial.Server trainer disable USER          stop a trainer signing in (ends their sessions)
          AulaVial.Server trainer enable USER           let a disabled trainer sign in again
          AulaVial.Server course add USER --fecha TEXT --descripcion TEXT [--zona TEXT]
                                                        add a course; prints its access code
          AulaVial.Server course list [USER]            list courses
          AulaVial.Server course export CODE --out DIR  write the course's results (workbook and CSV) into DIR
        Settings: AULAVIAL_SEAL_SECRET, AULAVIAL_DATA_DIR, AULAVIAL_DATABASE, AULAVIAL_DEMO_PASSWORD.
        --data-dir DIR, with any command, stands for AULAVIAL_DATA_DIR.

        A class in a room, in order:
          1. join the room's network (allow TCP 5443 and UDP 5353 if a firewall asks)
          2. AulaVial.Server --lan --name "Aula 3"      note the addresses and the fingerprint it prints
          3. AulaVial.Server course add USER ...        (or the console's "Nuevo curso"); write the code
                                                        on the board
          4. trainees start the game and type the code: it finds the class by itself (if not, they
             type the address you read out and compare the fingerprint you read out)
          5. Ctrl+C after the class
        """;

    /// <summary>
    /// Binds the settings lookup to the process's real environment; the other overload lets a
    /// caller supply its own.
    /// </summary>
    public static Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter error) =>
        RunAsync(args, input, output, error, Environment.GetEnvironmentVariable);

    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter error,
        Func<string, string?> env)
    {
        try
        {
            // The folder the running server printed serves every command, not the server alone: a
            // course added elsewhere would be missing from the class without a word.
            if (TakeDataDir(ref args) is { } dataDir)
            {
                // The lambda needs this copy: it captures the variable env itself, which is
                // reassigned on the next line, so calling env inside it would call the lambda
                // again without end.
                var outer = env;
                env = key => key == "AULAVIAL_DATA_DIR" ? dataDir : outer(key);
            }
            // Arms are tried from the top, so an empty command line, or one whose first argument
            // starts with '-', goes to the server before the named commands are looked at. In
            // "course add ana --fecha X", user is "ana" and rest is ["--fecha", "X"]. A command
            // with too few or too many words falls to the last arm: usage on the error writer,
            // code 2.
            return args switch
            {
                [] or [['-', ..], ..] => await RunServerAsync(args, output, env),
                ["trainer", "add", var user] => await WithStoreAsync(env, s => AddTrainerAsync(s, user, input, output, error, env)),
                ["trainer", "passwd", var user] => await WithStoreAsync(env, s => SetPasswordAsync(s, user, input, output, error, env)),
                ["trainer", "disable" or "enable", var user] => await WithStoreAsync(env, s => SetActiveAsync(s, user, args[1] == "enable", output, error)),
                ["course", "add", var user, .. var rest] => await WithStoreAsync(env, s => AddCourseAsync(s, user, rest, output, error)),
                ["course", "export", var code, .. var rest] => await WithStoreAsync(env, s => ExportCourseAsync(s, code, rest, output, error)),
                ["course", "list"] => await WithStoreAsync(env, s => ListCoursesAsync(s, null, output)),
                ["course", "list", var user] => await WithStoreAsync(env, s => ListCoursesAsync(s, user, output)),
                ["find", .. var rest] => await FindAsync(rest, output),
                ["help" or "--help" or "-h"] => Help(output, 0),
                _ => Help(error, 2),
            };
        }
        catch (ArgumentException e)
        {
            // Option checks in this class throw ArgumentException with a message meant for the
            // operator, so it is printed as it stands. One thrown while the server starts arrives
            // as a StartupException instead and gets the prefix below.
            error.WriteLine(e.Message);
            return 1;
        }
        catch (StartupException e)
        {
            // InnerException is set on each StartupException, because its constructor takes the
            // cause.
            error.WriteLine("AulaVial server could not start: " + OneLine(e.InnerException!));
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException
                                       or InvalidOperationException or TimeoutException)
        {
            // A full disk, a database that cannot be reached, a bad setting: the operator needs the
            // reason, not a stack trace.
            error.WriteLine("AulaVial: " + OneLine(e));
            // Exception types outside the filter above are not caught here and reach the caller.
            return 1;
        }
    }

    /// <summary>The message of an exception and of its causes, on one line.</summary>
    static string OneLine(Exception e)
    {
        // A cause's message is added only if the text does not contain it yet, so a wrapper that
        // quotes its cause does not say it twice. "Open failed" caused by "Access denied" becomes
        // "Open failed (Access denied)".
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!text.Contains(inner.Message, StringComparison.Ordinal)) text += " (" + inner.Message + ")";
        // Line breaks inside messages are folded too: "a\r\n  b" comes out as "a b".
        return string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>Anything that stops the server from starting, wrapped so it is told apart from a fault while running.</summary>
    sealed class StartupException(Exception inner) : Exception(inner.Message, inner);

    /// <summary>
    /// Hands the code back so that a caller can print the usage and return in one expression: 0 on
    /// the output writer when help was asked for, 2 on the error writer when the command line was
    /// not understood.
    /// </summary>
    static int Help(TextWriter writer, int code)
    {
        writer.WriteLine(Usage);
        return code;
    }

    /// <summary>
    /// Checks the options first, then registers the signal handlers, then starts the server, and
    /// returns only after a stop signal. A bad option therefore ends the command before anything is
    /// started.
    /// </summary>
    static async Task<int> RunServerAsync(string[] args, TextWriter output, Func<string, string?> env)
    {
        if (args.Contains("--help")) return Help(output, 0);
        // The option wins over the variable, and the variable over the default.
        var urls = ValueOf(args, "--urls") ?? env("ASPNETCORE_URLS") ?? DefaultUrls;
        var lan = args.Contains("--lan");
        var port = ClassService.DefaultLanPort;
        // NumberStyles.None admits digits only, so "-1", "+80" and " 80" fail to parse and just
        // the upper bound is left to test. 0 and 65535 pass, 65536 does not. Without the option,
        // port keeps the default set above.
        if (ValueOf(args, "--port") is { } portText
            && (!int.TryParse(portText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port > 65535))
            throw new ArgumentException($"--port must be a port number (0 to 65535), not '{portText}'.");
        var name = ValueOf(args, "--name");
        if (name is not null && string.IsNullOrWhiteSpace(name)) throw new ArgumentException("--name must not be empty.");
        // The two settings compared with "1" are on for exactly that text; "true" leaves them off.
        // Seeding the demo needs either the flag or its variable, not both.
        var options = new ServerOptions
        {
            // The settings come from the environment the command was given (the process's own outside tests).
            DataDir = ValueOf(args, "--data-dir") ?? env("AULAVIAL_DATA_DIR"),
            Database = env("AULAVIAL_DATABASE"),
            SealSecret = env("AULAVIAL_SEAL_SECRET"),
            DemoPassword = env("AULAVIAL_DEMO_PASSWORD"),
            AllowPlainHttp = env("AULAVIAL_ALLOW_HTTP") == "1",
            Urls = urls,
            SeedDemo = args.Contains("--demo") || env("AULAVIAL_SEED_DEMO") == "1",
            Log = output.WriteLine,
            Lan = lan,
            LanPort = port,
            Args = WithoutOwn(args),
        };
        // Assigned only when a name was given, so that the options' own DisplayName otherwise
        // stays in force.
        if (name is not null) options.DisplayName = name.Trim();

        // Completed by either signal handler. With asynchronous continuations the shutdown after
        // the await does not run inside the handler's own call, and TrySetResult lets a second
        // signal pass without an exception.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Cancel = true suppresses the default ending of the process, so the method can go on to
        // dispose the server. Registering before the start means that a Ctrl+C during startup is
        // remembered and stops the server once it is ready.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });

        // Declared outside the try so that only the start itself is covered: a fault after this
        // point must not be reported as a failure to start.
        AulaVialServer started;
        try
        {
            started = await AulaVialServer.StartAsync(options);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new StartupException(e);
        }
        // Disposed before the two signal registrations, as using declarations unwind in reverse
        // order, so another Ctrl+C during the shutdown does not cut it short.
        await using var server = started;
        output.WriteLine($"AulaVial server ready. Base URL: {server.BaseUrl}");
        if (server.Network is { } network)
        {
            output.WriteLine($"Class open on the room's network as \"{network.DisplayName}\": {string.Join(' ', network.BaseUrls)}");
            output.WriteLine($"Certificate fingerprint to read out: {network.ShortFingerprint}");
        }
        output.WriteLine($"Data folder: {server.DataDir} (the seal secret is in {ServerSettings.SecretFileName} unless AULAVIAL_SEAL_SECRET is set)");
        output.WriteLine("Press Ctrl+C to stop.");
        await stop.Task;
        output.WriteLine("Stopping.");
        return 0;
    }

    /// <summary>One line per class server announced on the network: instance, address, port and TXT record.</summary>
    static async Task<int> FindAsync(string[] rest, TextWriter output)
    {
        // Stays 3 when the option is absent. The check below accepts 1 and 60 and refuses 0, 61
        // and anything but plain digits.
        var seconds = 3;
        if (ValueOf(rest, "--seconds") is { } text
            && (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out seconds) || seconds is < 1 or > 60))
            throw new ArgumentException($"--seconds must be a whole number from 1 to 60, not '{text}'.");
        var found = await Lan.ClassBrowser.FindAsync(TimeSpan.FromSeconds(seconds));
        // Finding nothing is not an error: the loop below prints no lines and the exit code is
        // still 0.
        if (found.Count == 0) output.WriteLine("No class server found on this network.");
        foreach (var f in found)
        {
            // Sorted by key so that the printed order does not depend on the order in which the
            // collection yields the pairs.
            var txt = string.Join(' ', f.Txt.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value));
            output.WriteLine($"{f.Instance}\t{string.Join(',', f.Addresses)}\t{f.Port}\t{txt}");
        }
        return 0;
    }

    /// <summary>The arguments left for ASP.NET's own settings: this command's options taken out.</summary>
    static string[] WithoutOwn(string[] args)
    {
        string[] flags = ["--demo", "--lan"];
        // These options reach the server through ServerOptions, and each takes a value. An option
        // added to RunServerAsync must be listed here or among the flags, or it is passed on in
        // Args as well.
        string[] valued = ["--port", "--name", "--data-dir", "--urls"];
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (flags.Contains(args[i])) continue;
            // The extra step drops the value along with its option: "--lan --port 6000
            // --environment X" leaves "--environment X". If the option is the last argument, the
            // step only ends the loop.
            if (valued.Contains(args[i])) { i++; continue; }
            if (valued.Any(v => args[i].StartsWith(v + "=", StringComparison.Ordinal))) continue;
            rest.Add(args[i]);
        }
        return rest.ToArray();
    }

    /// <summary>
    /// Opens the store, runs one command on it and closes it again, also when the command throws.
    /// The env passed in already carries a --data-dir override, so the command works on the same
    /// folder a server given that option would use.
    /// </summary>
    static async Task<int> WithStoreAsync(Func<string, string?> env, Func<IGameStore, Task<int>> command)
    {
        var (_, database) = ServerSettings.ResolveDatabase(env);
        await using var store = await GameStores.OpenAsync(database);
        // Awaited here, not returned as a bare task: otherwise the store would be disposed while
        // the command was still using it.
        return await command(store);
    }

    static async Task<int> AddTrainerAsync(IGameStore store, string user, TextReader input, TextWriter output,
        TextWriter error, Func<string, string?> env)
    {
        // Null means that the two typed entries differ; the command then ends before the store is
        // changed.
        var password = ReadPassword(input, output, env, confirm: true);
        if (password is null) { error.WriteLine("The passwords do not match."); return 1; }
        if (!await new TrainerAdmin(store).AddAsync(user, password))
        {
            error.WriteLine($"Trainer '{user}' already exists; use 'trainer passwd {user}' to change the password.");
            return 1;
        }
        output.WriteLine($"Trainer '{user}' added.");
        return 0;
    }

    static async Task<int> SetPasswordAsync(IGameStore store, string user, TextReader input, TextWriter output,
        TextWriter error, Func<string, string?> env)
    {
        // Looked up before the prompt, so that a mistyped user name is reported without asking for
        // a password twice.
        if (await store.GetTrainerAsync(user) is null) { error.WriteLine($"There is no trainer '{user}'."); return 1; }
        var password = ReadPassword(input, output, env, confirm: true);
        if (password is null) { error.WriteLine("The passwords do not match."); return 1; }
        await new TrainerAdmin(store).SetPasswordAsync(user, password);
        output.WriteLine($"Password of '{user}' changed.");
        return 0;
    }

    static async Task<int> SetActiveAsync(IGameStore store, string user, bool activo, TextWriter output, TextWriter error)
    {
        // A false result is taken as an unknown user, for enabling and disabling alike.
        if (!await new TrainerAdmin(store).SetActiveAsync(user, activo)) { error.WriteLine($"There is no trainer '{user}'."); return 1; }
        output.WriteLine(activo ? $"Trainer '{user}' enabled." : $"Trainer '{user}' disabled; their sessions are ended.");
        return 0;
    }

    static async Task<int> AddCourseAsync(IGameStore store, string user, string[] rest, TextWriter output, TextWriter error)
    {
        var fecha = ValueOf(rest, "--fecha");
        var descripcion = ValueOf(rest, "--descripcion");
        // Only an absent option counts as missing here; "--fecha=" gives an empty text, which goes
        // on to AddAsync.
        if (fecha is null || descripcion is null) return Help(error, 2);
        var course = await new CourseAdmin(store).AddAsync(user, fecha, descripcion, ValueOf(rest, "--zona") ?? "");
        // The code stands alone on its line, so a script can capture it from the output.
        output.WriteLine(course.Codigo);
        return 0;
    }

    static async Task<int> ExportCourseAsync(IGameStore store, string code, string[] rest, TextWriter output, TextWriter error)
    {
        var folder = ValueOf(rest, "--out");
        if (folder is null) return Help(error, 2);
        // The text is checked for plain digits and for the permitted range before the store is
        // asked, so a malformed code and an unknown course get different messages.
        if (!int.TryParse(code, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var codigo)
            || codigo is < FieldLimits.MinCodigo or > FieldLimits.MaxCodigo)
        {
            error.WriteLine($"'{code}' is not a course access code (eight digits).");
            return 1;
        }
        var course = await store.GetCourseAsync(codigo);
        if (course is null) { error.WriteLine($"There is no course {codigo}."); return 1; }
        // The export rows below carry each player's Datos, so it is requested explicitly.
        var players = await store.ListParticipantsAsync(codigo, withDatos: true);
        // The export gets today's date in this machine's local time zone. Write returns the files,
        // whose names are then printed one per line.
        var files = ResultsExport.Write(folder,
            new ExportCourse(course.Codigo, course.Fecha, course.Descripcion),
            players.Select(p => new ExportPlayer(p.Id, p.Apodo, p.Avatar, p.Ronda, p.EstadoRonda, p.Puntos, p.Datos)).ToList(),
            DateOnly.FromDateTime(DateTime.Now));
        foreach (var file in files) output.WriteLine(file);
        return 0;
    }

    static async Task<int> ListCoursesAsync(IGameStore store, string? user, TextWriter output)
    {
        // Printed even when no course follows, so the first line of the tab-separated output is
        // the header in either case.
        output.WriteLine("codigo\tprofesor\tfecha\trondaMax\tgpsactivo\tdescripcion");
        foreach (var c in await new CourseAdmin(store).ListAsync(user))
            output.WriteLine($"{c.Codigo}\t{c.Profesor}\t{c.Fecha}\t{c.RondaMax}\t{c.GpsActivo}\t{c.Descripcion}");
        return 0;
    }

    /// <summary>
    /// The password from AULAVIAL_PASSWORD, else typed on the terminal without echo (twice), else one
    /// line of redirected input. Null when the two typed entries differ.
    /// </summary>
    static string? ReadPassword(TextReader input, TextWriter output, Func<string, string?> env, bool confirm)
    {
        // An empty variable counts as unset. A value from here is used without prompt or
        // confirmation.
        if (env("AULAVIAL_PASSWORD") is { Length: > 0 } fromEnv) return fromEnv;
        // Must come before ReadHidden, since Console.ReadKey throws when input is redirected. A
        // reader other than the console's own takes this path too; it is read once, without
        // confirmation, and end of input gives an empty password.
        if (!ReferenceEquals(input, Console.In) || Console.IsInputRedirected) return input.ReadLine() ?? "";

        var first = ReadHidden(output, "Password: ");
        if (!confirm) return first;
        return ReadHidden(output, "Repeat password: ") == first ? first : null;
    }

    static string ReadHidden(TextWriter output, string prompt)
    {
        output.Write(prompt);
        var text = new System.Text.StringBuilder();
        while (true)
        {
            // Intercepting the key keeps it off the screen, so editing has to be done by hand
            // below.
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            // Backspace on an empty entry is ignored; shortening it further would set a negative
            // length and throw.
            if (key.Key == ConsoleKey.Backspace) { if (text.Length > 0) text.Length--; continue; }
            // Keys without a printable character, such as the arrows, report a control character
            // and are left out.
            if (!char.IsControl(key.KeyChar)) text.Append(key.KeyChar);
        }
        // Enter was not echoed either, so the line is ended here.
        output.WriteLine();
        return text.ToString();
    }

    /// <summary>Takes "--data-dir DIR" (or "--data-dir=DIR") out of the arguments and returns DIR.</summary>
    static string? TakeDataDir(ref string[] args)
    {
        const string name = "--data-dir";
        string? dir = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == name)
            {
                if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) throw new ArgumentException("--data-dir needs a folder.");
                // Steps over the value, so that it does not land in rest and get matched as a
                // command word. If the option is repeated, the last one wins.
                dir = args[++i];
            }
            else if (args[i].StartsWith(name + "=", StringComparison.Ordinal))
            {
                // The 1 skips the equals sign: "--data-dir=/srv/a" gives "/srv/a".
                dir = args[i][(name.Length + 1)..];
                if (string.IsNullOrWhiteSpace(dir)) throw new ArgumentException("--data-dir needs a folder.");
            }
            else rest.Add(args[i]);
        }
        // The caller's array is replaced so that the command patterns match wherever the option
        // stood: "--data-dir D course list" becomes "course list".
        if (dir is not null) args = rest.ToArray();
        return dir;
    }

    /// <summary>
    /// Finds an option's value as "--name X" or "--name=X", or null if neither is there. The spaced
    /// form is searched through the whole array first, so "--name=A --name B" gives "B".
    /// </summary>
    static string? ValueOf(string[] args, string name)
    {
        // Stops one short of the end so that args[i + 1] exists; a bare option in last place has
        // no value and yields null.
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == name) return args[i + 1];
        var prefix = name + "=";
        return args.FirstOrDefault(a => a.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..];
    }
}
