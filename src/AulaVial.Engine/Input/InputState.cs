using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// The input of the current frame for one host: keys, mouse, wheel, typed characters and
/// touches. An <see cref="IInputSource"/> fills it at the start of each frame with everything that
/// happened since the last, in order (<see cref="Events"/>): a key pressed and released between two
/// frames is down this frame (<see cref="GetKeyDown"/>) though no longer held. Positions are
/// window pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Count;
    private const int MouseButtons = 3;
    private const int MaxTouches = 10;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _mouseHeld = new bool[MouseButtons];
    private readonly bool[] _mouseDown = new bool[MouseButtons];
    private readonly bool[] _mouseUp = new bool[MouseButtons];
    private readonly List<char> _typed = new(16);
    private readonly List<InputEvent> _events = new(16);
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private int _touchCount;

    public bool GetKey(Key key) => Valid(key) && _held[(int)key];
    public bool GetKeyDown(Key key) => Valid(key) && _down[(int)key];
    public bool GetKeyUp(Key key) => Valid(key) && _up[(int)key];

    public bool GetMouseButton(int button) => ValidButton(button) && _mouseHeld[button];
    public bool GetMouseButtonDown(int button) => ValidButton(button) && _mouseDown[button];
    public bool GetMouseButtonUp(int button) => ValidButton(button) && _mouseUp[button];

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame (y positive: away from the user, i.e. scroll up).</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, in order (already composed, e.g. 'ñ').</summary>
    public IReadOnlyList<char> TypedChars => _typed;

    /// <summary>Every key and button edge and typed character since the last frame, in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>How many times the key went down since the last frame (two quick taps are two).</summary>
    public int KeyDownCount(Key key)
    {
        int n = 0;
        foreach (var e in _events)
            if (e.Kind == InputEventKind.KeyDown && e.Key == key) n++;
        return n;
    }

    /// <summary>When false only the first finger is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public int TouchCount => MultiTouchEnabled ? _touchCount : Math.Min(1, _touchCount);

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    // ---- written by input sources ------------------------------------------------------

    /// <summary>Starts a new frame: edges and per-frame values are cleared, held states kept.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        _typed.Clear();
        _events.Clear();
        ScrollDelta = Vector2.Zero;
        // Ended touches leave; the others stay until the source reports them again.
        int n = 0;
        for (int i = 0; i < _touchCount; i++)
            if (_touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                _touches[n++] = _touches[i] with { Phase = TouchPhase.Stationary };
        _touchCount = n;
    }

    /// <summary>Sets a key's state; a change records a down or up edge for this frame.</summary>
    public void SetKey(Key key, bool held)
    {
        if (!Valid(key)) return;
        int k = (int)key;
        if (held == _held[k]) return;
        if (held) _down[k] = true;
        else _up[k] = true;
        _held[k] = held;
        _events.Add(new InputEvent(held ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, -1, MousePosition, '\0'));
    }

    /// <summary>Sets a button's state at the pointer's present position; a change records an edge.</summary>
    public void SetMouseButton(int button, bool held) => SetMouseButton(button, held, MousePosition);

    /// <summary>Sets a button's state where it changed (the pointer moves there); a change records an edge.</summary>
    public void SetMouseButton(int button, bool held, Vector2 position)
    {
        if (!ValidButton(button)) return;
        MousePosition = position;
        if (held == _mouseHeld[button]) return;
        if (held) _mouseDown[button] = true;
        else _mouseUp[button] = true;
        _mouseHeld[button] = held;
        _events.Add(new InputEvent(held ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, Key.None, button, position, '\0'));
    }

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    public void AddScroll(Vector2 delta) => ScrollDelta += delta;

    public void AddTypedChar(char c)
    {
        _typed.Add(c);
        _events.Add(new InputEvent(InputEventKind.Char, Key.None, -1, MousePosition, c));
    }

    /// <summary>Adds or updates the finger with this id.</summary>
    public void SetTouch(Touch touch)
    {
        for (int i = 0; i < _touchCount; i++)
            if (_touches[i].FingerId == touch.FingerId)
            {
                _touches[i] = touch;
                return;
            }
        if (_touchCount < MaxTouches) _touches[_touchCount++] = touch;
    }

    private static bool Valid(Key key) => key > Key.None && key < Key.Count;
    private static bool ValidButton(int b) => (uint)b < MouseButtons;
}
