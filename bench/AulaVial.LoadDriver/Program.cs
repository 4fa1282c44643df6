using AulaVial.LoadDriver;

LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("""
        Usage: AulaVial.LoadDriver [--players N] [--rate PER_S] [--duration S] [--warmup S] [--trivial-rate PER_S]
                                   [--max-inflight N] [--connections N] [--datos-bytes N] [--database SETTING]
                                   [--url http://127.0.0.1:PORT/admin/ --secret S --course CODE]
        """);
    return 2;
}
return await new LoadRun(options).RunAsync();
