using System.Runtime.InteropServices;

namespace AulaVial.Engine.Raylib;

/// <summary>
/// A connection of our own to the X display, opened before Raylib opens its window and kept until
/// the window is up. Raylib carries on into its drawing setup even when GLFW cannot open the display,
/// and crashes there in native code; so the display is checked first. An X server with no clients
/// left resets itself (Xvfb does, unless started with -noreset) and refuses connections meanwhile:
/// the check retries through that, and holding the connection keeps the server from resetting
/// between the check and GLFW's own connection.
/// </summary>
internal sealed partial class DisplayHold : IDisposable
{
    private nint _display;

    private DisplayHold(nint display) => _display = display;

    /// <summary>Time given to a display that refuses connections before the window is given up.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Opens the display (retrying for <see cref="Patience"/>); throws when it never answers.
    /// Off Linux, or without libX11 to ask, there is nothing to hold.
    /// </summary>
    public static DisplayHold? Open(Logger log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            throw new InvalidOperationException("No window can be opened: DISPLAY is not set.");
        var started = Environment.TickCount64;
        var tries = 0;
        while (true)
        {
            nint display;
            try
            {
                display = XOpenDisplay(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
            tries++;
            if (display != 0)
            {
                if (tries > 1) log.Warning($"Display {name} answered after {tries} tries.");
                return new DisplayHold(display);
            }
            if (Environment.TickCount64 - started > Patience.TotalMilliseconds)
                throw new InvalidOperationException($"No window can be opened: display {name} does not answer.");
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
