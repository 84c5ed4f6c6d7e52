/*
 * Builds a table of engine and raylib key pairs once, when the class is first used.
 * RaylibHost.PollInput walks it each frame to copy held keys, and again for each queued press, so
 * a key absent from the table never reaches InputState.
 */
using Raylib_cs;
using Vorn.Engine;

namespace Vorn.Host;

/// <summary>Maps the engine's key codes to raylib's.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Return, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space),
            (Key.Delete, KeyboardKey.Delete),
            (Key.UpArrow, KeyboardKey.Up),
            (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left),
            (Key.RightArrow, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt),
            (Key.RightAlt, KeyboardKey.RightAlt),
        };
        // Letters are paired by offset, which needs both enums to number A to Z consecutively: i =
        // 2 pairs Key.C with KeyboardKey.C.
        for (int i = 0; i < 26; i++)
        {
            list.Add(((Key)((int)Key.A + i), (KeyboardKey)((int)KeyboardKey.A + i)));
        }

        // The digit row works likewise, from Alpha0 and Zero up to nine.
        for (int i = 0; i < 10; i++)
        {
            list.Add(((Key)((int)Key.Alpha0 + i), (KeyboardKey)((int)KeyboardKey.Zero + i)));
        }

        for (int i = 0; i < 12; i++)
        {
            list.Add(((Key)((int)Key.F1 + i), (KeyboardKey)((int)KeyboardKey.F1 + i)));
        }

        return list.ToArray();
    }
}
