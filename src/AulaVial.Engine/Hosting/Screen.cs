namespace AulaVial.Engine;

/// <summary>Size of the current host's window (or virtual screen), in pixels.</summary>
public static class Screen
{
    public static int Width => GameHost.RequireCurrent().ScreenWidth;
    public static int Height => GameHost.RequireCurrent().ScreenHeight;
}
