using System.Numerics;

namespace Toyworks.Engine.Input;

public enum Key
{
    None,
    W, A, S, D, Q, E, R, F, Space, Enter, Escape, Tab, LeftShift, LeftControl,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Count,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
    Count,
}

/// <summary>
/// What the player is pressing this frame. The window backend (or a test, or the bot) writes the raw state with the
/// Set methods; game code reads it. "Down" and "Up" are true only in the frame the change happened.
/// <para>A backend that samples keys once a frame misses a tap shorter than a frame; one that also sees the press
/// events reports them with <see cref="PressKey"/>, so that such a tap still reads as pressed, and as held for that one
/// frame (a movement key then moves for at least a frame).</para>
/// </summary>
public sealed class InputState
{
    readonly bool[] _keys = new bool[(int)Key.Count];
    readonly bool[] _keysPrev = new bool[(int)Key.Count];
    readonly bool[] _keysNext = new bool[(int)Key.Count];
    readonly bool[] _keysTapped = new bool[(int)Key.Count];
    readonly bool[] _keysWentDown = new bool[(int)Key.Count];
    readonly bool[] _buttons = new bool[(int)MouseButton.Count];
    readonly bool[] _buttonsPrev = new bool[(int)MouseButton.Count];
    readonly bool[] _buttonsNext = new bool[(int)MouseButton.Count];

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 mousePosition { get; private set; }
    Vector2 _mouseNext;

    /// <summary>The gamepad's left stick, each axis -1..1, +Y meaning up (away from the player).</summary>
    public Vector2 gamepadLeftStick { get; private set; }
    Vector2 _stickNext;

    public float mouseWheel { get; private set; }
    float _wheelNext;

    // Key presses as the operating system reports them (the first press and its auto-repeats) and typed characters:
    // the UI moves focus and edits text with these, while gameplay reads the held state above.
    readonly bool[] _pressed = new bool[(int)Key.Count];
    readonly bool[] _pressedNext = new bool[(int)Key.Count];
    int[] _chars = new int[8];
    int[] _charsNext = new int[8];
    int _charCount;
    int _charNextCount;

    /// <summary>Window size in pixels, set by the backend; headless runs keep the reference size.</summary>
    public Vector2 screenSize = new(1280, 720);

    public void SetKey(Key key, bool down) => _keysNext[(int)key] = down;

    /// <summary>The key went down since the last frame, whether or not it is still held now.</summary>
    public void PressKey(Key key) => _keysTapped[(int)key] = true;
    public void SetMouseButton(MouseButton button, bool down) => _buttonsNext[(int)button] = down;
    public void SetMousePosition(Vector2 position) => _mouseNext = position;
    public void SetGamepadLeftStick(Vector2 stick) => _stickNext = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
    public void AddMouseWheel(float delta) => _wheelNext += delta;

    /// <summary>A press of <paramref name="key"/> reported by the system this frame, the first or an auto-repeat.</summary>
    public void AddKeyPress(Key key) => _pressedNext[(int)key] = true;

    /// <summary>A character the player typed this frame (a Unicode code point).</summary>
    public void AddTypedChar(int codepoint)
    {
        if (_charNextCount == _charsNext.Length) Array.Resize(ref _charsNext, _charsNext.Length * 2);
        _charsNext[_charNextCount++] = codepoint;
    }

    /// <summary>Moves what was written since the last frame into the readable state.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_keys, _keysPrev, _keys.Length);
        for (int i = 0; i < _keys.Length; i++)
        {
            bool tapped = _keysTapped[i];
            _keys[i] = _keysNext[i] || tapped;
            // A release and a new press within one frame is still a press, though the key was held both times we looked.
            _keysWentDown[i] = tapped || (_keys[i] && !_keysPrev[i]);
            _keysTapped[i] = false;
        }
        Array.Copy(_buttons, _buttonsPrev, _buttons.Length);
        Array.Copy(_buttonsNext, _buttons, _buttons.Length);
        mousePosition = _mouseNext;
        gamepadLeftStick = _stickNext;
        mouseWheel = _wheelNext;
        _wheelNext = 0f;
        Array.Copy(_pressedNext, _pressed, _pressed.Length);
        Array.Clear(_pressedNext);
        (_chars, _charsNext) = (_charsNext, _chars);
        _charCount = _charNextCount;
        _charNextCount = 0;
    }

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keysWentDown[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysPrev[(int)key];
    /// <summary>
    /// True in a frame the key went down or the system repeated it while held. A source that only reports held keys
    /// (a test, the bot) still gets the first press through <see cref="GetKeyDown"/>.
    /// </summary>
    public bool GetKeyPressed(Key key) => _pressed[(int)key] || GetKeyDown(key);

    /// <summary>The characters typed this frame, in order.</summary>
    public ReadOnlySpan<int> typedChars => _chars.AsSpan(0, _charCount);

    public bool GetMouseButton(MouseButton b) => _buttons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _buttons[(int)b] && !_buttonsPrev[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_buttons[(int)b] && _buttonsPrev[(int)b];
}
