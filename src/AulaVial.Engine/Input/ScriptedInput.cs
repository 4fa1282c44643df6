using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Input for tests and simulated players. Every action is delivered on the next frame (a key
/// press: down on the next frame, up on the one after; a tap: down and up both in the next frame,
/// as a quick press between two slow frames; a click: press and release on the next free frame).
/// Within a frame the actions reach the game in the order they were asked for. <see cref="Click(string)"/> and <see cref="Type"/> find the widget by name in the
/// active scene and throw <see cref="InvalidOperationException"/> with a clear reason when it is
/// missing, hidden, not interactable, or covered by another widget; <see cref="TryClick"/> returns
/// false instead. Positions are reference-canvas units (1280x720).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly GameHost _host;
    private readonly List<ScriptFrame> _frames = new();
    private readonly HashSet<Key> _held = new();
    private Vector2 _mouse;

    private sealed class ScriptFrame
    {
        /// <summary>Edges and characters in order; button positions in canvas units.</summary>
        public readonly List<InputEvent> Steps = new();
        public Vector2? PointerAt;
        public Touch? Touch;
        public Vector2 Scroll;
        public bool PointerUsed => PointerAt != null || Touch != null;

        public void Key(Key key, bool down) =>
            Steps.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, -1, default, '\0'));

        public void Button(Vector2 at, bool down)
        {
            Steps.Add(new InputEvent(down ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, Engine.Key.None, 0, at, '\0'));
            PointerAt = at;
        }

        public void Chars(string text)
        {
            foreach (var c in text) Steps.Add(new InputEvent(InputEventKind.Char, Engine.Key.None, -1, default, c));
        }
    }

    internal ScriptedInput(GameHost host) => _host = host;

    /// <summary>Frames of input still queued.</summary>
    public int PendingFrames => _frames.Count;

    private ScriptFrame At(int offset)
    {
        while (_frames.Count <= offset) _frames.Add(new ScriptFrame());
        return _frames[offset];
    }

    private int FirstFreePointerFrame()
    {
        int i = 0;
        while (i < _frames.Count && _frames[i].PointerUsed) i++;
        return i;
    }

    /// <summary>Key down on the next frame and up on the frame after.</summary>
    public void PressKey(Key key)
    {
        At(0).Key(key, true);
        At(1).Key(key, false);
    }

    /// <summary>Key down and up again both before the next frame: a quick tap the frame never sees held.</summary>
    public void TapKey(Key key)
    {
        At(0).Key(key, true);
        At(0).Key(key, false);
    }

    /// <summary>Key held from the next frame until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => At(0).Key(key, true);

    public void ReleaseKey(Key key) => At(0).Key(key, false);

    /// <summary>Press and release at a canvas point on the next free frame.</summary>
    public void ClickAt(float x, float y)
    {
        var f = At(FirstFreePointerFrame());
        f.Button(new Vector2(x, y), true);
        f.Button(new Vector2(x, y), false);
    }

    /// <summary>A finger touches at a canvas point on the next free frame and lifts on the frame after.</summary>
    public void Touch(float x, float y)
    {
        int i = FirstFreePointerFrame();
        var screen = _host.Ui.Mapping.ToScreen(new Vector2(x, y));
        At(i).Touch = new Touch(0, screen, TouchPhase.Began);
        At(i + 1).Touch = new Touch(0, screen, TouchPhase.Ended);
    }

    /// <summary>Press at one point, move to another over <paramref name="frames"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        int i = FirstFreePointerFrame();
        At(i).Button(from, true);
        for (int k = 1; k < frames; k++) At(i + k).PointerAt = Vector2.Lerp(from, to, (float)k / frames);
        At(i + frames).Button(to, false);
    }

    /// <summary>Wheel notches at a canvas point on the next frame (positive: scroll up / towards the start).</summary>
    public void Scroll(float x, float y, float notches)
    {
        var f = At(0);
        _mouse = new Vector2(x, y);
        f.Scroll += new Vector2(0, notches);
        f.PointerAt ??= _mouse;
    }

    /// <summary>Clicks the widget named <paramref name="widgetName"/> on the next frame; throws when it cannot be clicked.</summary>
    public void Click(string widgetName)
    {
        if (!TryClick(widgetName, out var reason)) throw new InvalidOperationException(reason);
    }

    /// <summary>Clicks a widget; returns false (with the reason) when it is missing, hidden, not interactable or covered.</summary>
    public bool TryClick(string widgetName, out string reason)
    {
        if (!TryLocate(widgetName, out var sel, out var point, out reason)) return false;
        ClickAt(point.X, point.Y);
        return true;
    }

    public bool TryClick(string widgetName) => TryClick(widgetName, out _);

    /// <summary>Clicks the field (focusing it) and types <paramref name="text"/> into it on the next frame.</summary>
    public void Type(string fieldName, string text)
    {
        if (!TryLocate(fieldName, out var sel, out var point, out var reason)) throw new InvalidOperationException(reason);
        if (sel is not InputField) throw new InvalidOperationException($"'{fieldName}' is a {sel.GetType().Name}, not an InputField.");
        int i = FirstFreePointerFrame();
        var f = At(i);
        f.Button(point, true);
        f.Button(point, false);
        f.Chars(text);
    }

    /// <summary>Types into whatever field has the keyboard, on the next frame.</summary>
    public void TypeText(string text) => At(0).Chars(text);

    private bool TryLocate(string name, out Selectable selectable, out Vector2 point, out string reason)
    {
        selectable = null!;
        point = default;
        var scene = _host.Scenes.ActiveScene;
        if (scene == null)
        {
            reason = $"Cannot click '{name}': no scene is loaded.";
            return false;
        }
        var go = scene.Find(name);
        if (go == null)
        {
            reason = $"Cannot click '{name}': no object of that name in scene '{scene.Name}'.";
            return false;
        }
        if (!go.ActiveInHierarchy)
        {
            reason = $"Cannot click '{name}': it is hidden (it or a parent is inactive).";
            return false;
        }
        var sel = go.GetComponent<Selectable>();
        if (sel == null || !sel.Enabled)
        {
            reason = $"Cannot click '{name}': it has no enabled Button, Toggle, InputField or Slider.";
            return false;
        }
        if (!sel.IsInteractable())
        {
            reason = $"Cannot click '{name}': it is not interactable.";
            return false;
        }
        _host.Ui.Layout(scene);
        var rect = go.RectTransform!.WorldRect;
        var clip = go.RectTransform.ClipRect.Intersect(rect);
        var center = clip.Width > 0 && clip.Height > 0 ? clip.Center : rect.Center;
        var hit = _host.Ui.Raycast(center);
        var hitSel = UiSystem.SelectableAt(hit);
        if (hitSel != sel)
        {
            reason = hit == null
                ? $"Cannot click '{name}': nothing takes pointer hits at its centre {center} (off screen, clipped or not a raycast target)."
                : $"Cannot click '{name}': it is covered by '{hit.Path}' at {center}.";
            return false;
        }
        selectable = sel;
        point = center;
        reason = "";
        return true;
    }

    void IInputSource.Poll(InputState state)
    {
        if (_frames.Count == 0)
        {
            state.SetMousePosition(_host.Ui.Mapping.ToScreen(_mouse));
            return;
        }
        var f = _frames[0];
        _frames.RemoveAt(0);
        var mapping = _host.Ui.Mapping;
        foreach (var e in f.Steps)
        {
            switch (e.Kind)
            {
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    bool down = e.Kind == InputEventKind.KeyDown;
                    state.SetKey(e.Key, down);
                    if (down) _held.Add(e.Key);
                    else _held.Remove(e.Key);
                    break;
                case InputEventKind.ButtonDown or InputEventKind.ButtonUp:
                    state.SetMouseButton(e.Button, e.Kind == InputEventKind.ButtonDown, mapping.ToScreen(e.Position));
                    break;
                case InputEventKind.Char:
                    state.AddTypedChar(e.Char);
                    break;
            }
        }
        if (f.PointerAt is Vector2 p) _mouse = p;
        state.SetMousePosition(mapping.ToScreen(_mouse));
        if (f.Touch is Touch t)
        {
            state.SetTouch(t);
            state.SetMousePosition(t.Position);
            state.SetMouseButton(0, t.Phase == TouchPhase.Began || t.Phase == TouchPhase.Moved || t.Phase == TouchPhase.Stationary);
        }
        if (f.Scroll != Vector2.Zero) state.AddScroll(f.Scroll);
    }
}
