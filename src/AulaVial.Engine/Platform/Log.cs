namespace AulaVial.Engine;

/// <summary>
/// Static log of the current host. With no host on this thread, lines go to a process-wide
/// fallback logger (standard error), so logging never fails.
/// </summary>
public static class Log
{
    private static readonly Logger Fallback = new();

    private static Logger L => GameHost.Current?.Log ?? Fallback;

    public static void Info(string text) => L.Info(text);
    public static void Warning(string text) => L.Warning(text);
    public static void Error(string text) => L.Error(text);

    /// <summary>Information written only in development builds.</summary>
    public static void Dev(string text) => L.Dev(text);

    public static bool IsDevelopmentBuild
    {
        get => L.IsDevelopmentBuild;
        set => L.IsDevelopmentBuild = value;
    }
}
