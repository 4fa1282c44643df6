using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// Raylib's warnings and errors, written at once to standard error. Raylib prints them with
/// buffered stdio on standard output, so a process that dies in native code loses the very lines
/// that say why (GLFW's reason for not opening a window among them).
/// </summary>
internal static unsafe class RaylibLog
{
    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        Raylib_cs.Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            Console.Error.WriteLine("raylib: " + Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch (Exception)
        {
            // Nothing may leave a callback from native code.
        }
    }
}
