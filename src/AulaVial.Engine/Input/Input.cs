using System.Numerics;

namespace AulaVial.Engine;

/// <summary>Static access to the current host's input of this frame.</summary>
public static class Input
{
    private static InputState S => GameHost.RequireCurrent().InputState;

    public static bool GetKey(Key key) => S.GetKey(key);

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>Pointer position in window pixels (origin top-left).</summary>
    public static Vector2 MousePosition => S.MousePosition;

    public static Vector2 MouseScrollDelta => S.ScrollDelta;

    public static int TouchCount => S.TouchCount;

    public static Touch GetTouch(int index) => S.GetTouch(index);

    public static bool MultiTouchEnabled
    {
        get => S.MultiTouchEnabled;
        set => S.MultiTouchEnabled = value;
    }
}
