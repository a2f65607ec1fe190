/*
 * Pairs raylib keys with engine keys in one table, built once when the class is initialised;
 * callers can walk it or look up a single code by linear scan.
 */
using Raylib_cs;
using Key = Evac.Engine.Input.Key;

namespace Evac.Desktop;

/// <summary>The raylib keys the host reports, each with its engine key.</summary>
static class KeyMap
{
    public static readonly (KeyboardKey Raylib, Key Engine)[] Pairs = Build();

    /// <summary>The engine key of a raylib key code, or <see cref="Key.None"/>.</summary>
    public static Key ToEngine(int raylibKey)
    {
        foreach (var (r, e) in Pairs)
            if ((int)r == raylibKey)
                return e;
        return Key.None;
    }

    static (KeyboardKey, Key)[] Build()
    {
        // Enter and keypad Enter share Key.Enter, so an engine key can occur twice in the table,
        // while each raylib key occurs once.
        var pairs = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.LeftControl, Key.LeftControl),
        };
        // Adding i to both enums needs consecutive values in each, in the same order: i = 2 must
        // land on C in both.
        for (var i = 0; i < 26; i++)
            pairs.Add((KeyboardKey.A + i, Key.A + i));
        // Top-row digits only; keypad digits get no pair here.
        for (var i = 0; i < 10; i++)
            pairs.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (var i = 0; i < 12; i++)
            pairs.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return pairs.ToArray();
    }
}
