using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// The input of the current frame for one host: keys, mouse, wheel, typed characters and
/// touches. An <see cref="IInputSource"/> fills it at the start of each frame. Positions are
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
        if (held && !_held[k]) _down[k] = true;
        if (!held && _held[k]) _up[k] = true;
        _held[k] = held;
    }

    public void SetMouseButton(int button, bool held)
    {
        if (!ValidButton(button)) return;
        if (held && !_mouseHeld[button]) _mouseDown[button] = true;
        if (!held && _mouseHeld[button]) _mouseUp[button] = true;
        _mouseHeld[button] = held;
    }

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    public void AddScroll(Vector2 delta) => ScrollDelta += delta;

    public void AddTypedChar(char c) => _typed.Add(c);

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
