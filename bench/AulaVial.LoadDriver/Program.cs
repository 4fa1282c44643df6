/*
 * Parses the command line into options and hands them to a single load run, whose result becomes
 * the process exit code.
 */
using AulaVial.LoadDriver;

LoadOptions options;
// Only ArgumentException and its subtypes lead to the usage text; other exceptions escape
// unhandled.
try
{
    options = LoadOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("""
        Usage: AulaVial.LoadDriver [--mode updates|class|saturate] [--list-rate PER_S] [--board-period S] [--board changes|whole] [--p99-goal MS]
                                   [--players N] [--rate PER_S] [--duration S] [--warmup S] [--trivial-rate PER_S]
                                   [--max-inflight N] [--connections N] [--datos-bytes N] [--database SETTING]
                                   [--url http://127.0.0.1:PORT/admin/ --secret S --course CODE [--trainer USER] [--wal-file PATH]]
        With --url and --mode class the trainer's password is read from AULAVIAL_PASSWORD.
        """);
    // Leaving here is also what lets the compiler treat options as assigned below.
    return 2;
}
return await new LoadRun(options).RunAsync();
