/*
 * Builds one table pairing raylib key codes with engine keys and answers lookups in both
 * directions from it. The table is filled once, when the class is initialised. InputMapper walks
 * it to poll each listed key and calls ToEngine for single presses, so a key without a pair here
 * produces no key events.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The engine's keys and raylib's.</summary>
public static class KeyMap
{
    /// <summary>
    /// Polled keys are queued in this order, so it decides which of two keys pressed in the same
    /// frame goes down first.
    /// </summary>
    public static readonly (KeyboardKey Raw, Key Engine)[] Pairs = Build();

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++)
        {
            // Adding the offset works only while both enums number their letters consecutively: i
            // = 0 pairs A with A, i = 25 pairs Z with Z.
            list.Add((KeyboardKey.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }

        // These keys are paired by name, so neither enum's numbering matters for them.
        list.AddRange([
            (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
            (KeyboardKey.KpMultiply, Key.KeypadMultiply), (KeyboardKey.KpDivide, Key.KeypadDivide),
            (KeyboardKey.KpDecimal, Key.KeypadPeriod), (KeyboardKey.KpEnter, Key.KeypadEnter),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftCtrl), (KeyboardKey.RightControl, Key.RightCtrl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftSuper, Key.LeftSuper), (KeyboardKey.RightSuper, Key.RightSuper),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equal),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Grave, Key.Grave),
        ]);
        return list.ToArray();
    }

    /// <summary>
    /// Scans the table for the first match; a key with no pair gives KeyboardKey.Null.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (raw, k) in Pairs)
        {
            if (k == key)
            {
                return raw;
            }
        }

        return KeyboardKey.Null;
    }

    /// <summary>The engine's key for raylib's, or none for a key the engine does not name.</summary>
    public static Key? ToEngine(KeyboardKey raw)
    {
        foreach (var (r, key) in Pairs)
        {
            if (r == raw)
            {
                return key;
            }
        }

        // Null rather than a default Key, so that MapKeyPresses can tell an unlisted key apart and
        // skip it.
        return null;
    }
}
