using System.Numerics;
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>Reads the window's keyboard, mouse, wheel and typed characters into the engine's input state, every edge in order.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey From, Key To)[] Map = BuildMap();

    private static (KeyboardKey, Key)[] BuildMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        // Adding an offset works because the letters are consecutive in both enums: i = 2 pairs C
        // with C. The digit, keypad and function key loops rely on the same ordering.
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
            map.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        }
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        map.AddRange(new[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.KeypadEnter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Right, Key.RightArrow),
            (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
        });
        return map.ToArray();
    }

    // GLFW's key codes are Raylib's.
    private static readonly Key[] ByCode = BuildByCode();

    private static Key[] BuildByCode()
    {
        var byCode = new Key[512];
        foreach (var (from, to) in Map) byCode[(int)from] = to;
        return byCode;
    }

    private readonly List<GlfwEvents.Raw> _raw = new(64);

    /// <summary>Reads from the open window; every press between two frames reaches the game when <see cref="Ordered"/>.</summary>
    public RaylibInput() => Ordered = GlfwEvents.TryInstall();

    /// <summary>
    /// True when the window's own events are read in order; otherwise key presses come from Raylib's
    /// key queue (none lost, but their order against releases and clicks is not known) and a click
    /// pressed and released between two frames is lost.
    /// </summary>
    public bool Ordered { get; }

    /// <summary>Why the window's events cannot be read in order (empty when they are).</summary>
    public static string Unordered => GlfwEvents.Failure;

    public void Poll(InputState state)
    {
        if (Ordered) PollEvents(state);
        else PollQueues(state);
        state.SetMousePosition(Raylib_cs.Raylib.GetMousePosition());
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.AddScroll(wheel);
    }

    private void PollEvents(InputState state)
    {
        _raw.Clear();
        GlfwEvents.Drain(_raw);
        foreach (var e in _raw)
        {
            switch (e.Kind)
            {
                case GlfwEvents.Kind.Key:
                    var key = (uint)e.Code < (uint)ByCode.Length ? ByCode[e.Code] : Key.None;
                    if (e.Action == GlfwEvents.Repeat)
                    {
                        // Held Backspace repeats: each repeat is another down edge for text fields.
                        if (key != Key.Backspace) break;
                        state.SetKey(key, false);
                        state.SetKey(key, true);
                    }
                    else state.SetKey(key, e.Action == GlfwEvents.Press);
                    break;
                case GlfwEvents.Kind.Char:
                    AddCodepoint(state, e.Code);
                    break;
                case GlfwEvents.Kind.Button:
                    state.SetMouseButton(e.Code, e.Action == GlfwEvents.Press, e.Position);
                    break;
            }
        }
    }

    private static void PollQueues(InputState state)
    {
        // Presses queue up even when released before the frame reads them; a key pressed again
        // while held went up in between.
        for (int code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
        {
            var key = (uint)code < (uint)ByCode.Length ? ByCode[code] : Key.None;
            if (state.GetKey(key)) state.SetKey(key, false);
            state.SetKey(key, true);
        }
        foreach (var (from, to) in Map) state.SetKey(to, Raylib_cs.Raylib.IsKeyDown(from));
        if (Raylib_cs.Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            state.SetKey(Key.Backspace, false);
            state.SetKey(Key.Backspace, true);
        }

        var at = Raylib_cs.Raylib.GetMousePosition();
        state.SetMouseButton(0, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left), at);
        state.SetMouseButton(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right), at);
        state.SetMouseButton(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle), at);

        for (int cp = Raylib_cs.Raylib.GetCharPressed(); cp != 0; cp = Raylib_cs.Raylib.GetCharPressed())
            AddCodepoint(state, cp);
    }

    private static void AddCodepoint(InputState state, int cp)
    {
        if (cp < 0x10000) state.AddTypedChar((char)cp);
        else foreach (var ch in char.ConvertFromUtf32(cp)) state.AddTypedChar(ch);
    }
}
