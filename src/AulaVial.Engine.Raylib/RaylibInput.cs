/*
 * Each Poll copies the current device state into the engine's InputState, using a key table built
 * once for the process. Keys and mouse buttons are sent as levels, down or up, while wheel
 * movement and typed characters are added as events.
 */
using System.Numerics;
using Raylib_cs;

namespace AulaVial.Engine.Raylib;

/// <summary>Reads Raylib's keyboard, mouse, wheel and typed characters into the engine's input state.</summary>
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

    public void Poll(InputState state)
    {
        foreach (var (from, to) in Map) state.SetKey(to, Raylib_cs.Raylib.IsKeyDown(from));
        // Held Backspace repeats: each repeat is another down edge for text fields.
        if (Raylib_cs.Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            // The key is already down from the loop above, so setting it down again would be no
            // change; going up first creates the new edge. This must therefore stay after the
            // loop.
            state.SetKey(Key.Backspace, false);
            state.SetKey(Key.Backspace, true);
        }

        state.SetMousePosition(Raylib_cs.Raylib.GetMousePosition());
        state.SetMouseButton(0, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetMouseButton(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.AddScroll(wheel);

        // Raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // in one frame all arrive in order.
        for (int cp = Raylib_cs.Raylib.GetCharPressed(); cp != 0; cp = Raylib_cs.Raylib.GetCharPressed())
        {
            // A char holds 16 bits, so code points from 0x10000 up are split into a surrogate
            // pair: 0x1F600 is added as 0xD83D, then 0xDE00.
            if (cp < 0x10000) state.AddTypedChar((char)cp);
            else foreach (var ch in char.ConvertFromUtf32(cp)) state.AddTypedChar(ch);
        }
    }
}
