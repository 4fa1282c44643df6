// Temporary until the engine layer lands.
namespace AulaVial.Engine
{
    public class Texture { public string Name = ""; }
    public class Component { }
    public static class Log { public static void Warning(string s) => Console.Error.WriteLine(s); }
}
