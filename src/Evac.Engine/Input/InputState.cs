using System.Numerics;

namespace Evac.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen. Position in pixels, origin at the bottom-left corner of the window.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>The keys the host reports. The back key of a phone is <see cref="Escape"/>.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift,
    LeftControl,
    Count,
}

/// <summary>
/// Touch, pointer and keyboard state of one frame. The host (or a test) writes the raw state with <see cref="SetPointer"/>,
/// <see cref="SetKey"/> and <see cref="TypeText"/> before the frame; the frame loop then derives what changed this frame.
/// The left mouse button is the first touch.
/// </summary>
public sealed class InputState
{
    [ThreadStatic] static InputState? current;

    readonly bool[] keys = new bool[(int)Key.Count];
    readonly bool[] previousKeys = new bool[(int)Key.Count];
    readonly bool[] keyPressedLatch = new bool[(int)Key.Count];
    readonly System.Text.StringBuilder typed = new();

    Vector2 rawPointer;
    bool rawDown;
    bool pressLatch;
    bool releaseLatch;
    bool previousDown;
    Vector2 previousPointer;

    public static InputState Current
    {
        get => current ??= new InputState();
        set => current = value;
    }

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>1 while the first touch is down or was lifted this frame, else 0.</summary>
    public int TouchCount => PointerHeld || PointerReleasedThisFrame ? 1 : 0;

    /// <summary>Text typed during this frame, in order.</summary>
    public string TextThisFrame { get; private set; } = "";

    /// <summary>The first touch; only meaningful while <see cref="TouchCount"/> is 1.</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), "no touch " + index);
        var delta = PointerPosition - previousPointer;
        TouchPhase phase;
        if (PointerPressedThisFrame)
            phase = TouchPhase.Began;
        else if (PointerReleasedThisFrame)
            phase = TouchPhase.Ended;
        else
            phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch(0, PointerPosition, PointerPressedThisFrame ? Vector2.Zero : delta, phase);
    }

    public bool GetKey(Key key) => keys[(int)key];

    public bool GetKeyDown(Key key) => (keys[(int)key] && !previousKeys[(int)key]) || keyPressedLatch[(int)key];

    public bool GetKeyUp(Key key) => !keys[(int)key] && previousKeys[(int)key];

    /// <summary>Host side: where the pointer is and whether the left button (the first touch) is down.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        rawPointer = position;
        if (down && !rawDown)
            pressLatch = true;
        if (!down && rawDown)
            releaseLatch = true;
        rawDown = down;
    }

    /// <summary>Host side: a key's state; a press and release before the next frame still count as a press.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down && !keys[(int)key])
            keyPressedLatch[(int)key] = true;
        keys[(int)key] = down;
    }

    public void TypeText(string text) => typed.Append(text);

    /// <summary>Called by the frame loop at the start of a frame: makes what the host wrote since the last frame this frame's state.</summary>
    internal void BeginFrame()
    {
        previousPointer = PointerHeld ? PointerPosition : rawPointer;
        PointerPosition = rawPointer;
        PointerPressedThisFrame = pressLatch || (rawDown && !previousDown);
        PointerReleasedThisFrame = releaseLatch && !rawDown || (!rawDown && previousDown);
        PointerHeld = rawDown;
        previousDown = rawDown;
        pressLatch = releaseLatch = false;
        TextThisFrame = typed.Length == 0 ? "" : typed.ToString();
        typed.Clear();
    }

    /// <summary>Called by the frame loop at the end of a frame: key edges last one frame.</summary>
    internal void EndFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Clear(keyPressedLatch);
    }
}

/// <summary>Static access to the input of the current scene.</summary>
public static class Input
{
    public static int TouchCount => InputState.Current.TouchCount;

    public static Touch GetTouch(int index) => InputState.Current.GetTouch(index);

    public static Vector2 MousePosition => InputState.Current.PointerPosition;

    public static bool GetMouseButton(int button) => button == 0 && InputState.Current.PointerHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && InputState.Current.PointerPressedThisFrame;

    public static bool GetMouseButtonUp(int button) => button == 0 && InputState.Current.PointerReleasedThisFrame;

    public static bool GetKey(Key key) => InputState.Current.GetKey(key);

    public static bool GetKeyDown(Key key) => InputState.Current.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => InputState.Current.GetKeyUp(key);
}
