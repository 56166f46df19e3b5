/*
 * Translates between the engine's input codes and raylib's through static tables filled once, when
 * the class is initialised. The key pairs are the single source: the reverse table is derived from
 * them, so a key added to the pair list is found in both directions. A lookup by raylib code is
 * then a bounds check and an array read. Gamepad buttons have only the pair list, with no reverse
 * lookup.
 */
using Engine.Input;
using Raylib_cs;
using EngineButton = Engine.Input.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Engine.Raylib;

/// <summary>raylib's key and gamepad button codes for the engine's.</summary>
internal static class KeyMap
{
    /// <summary>Pairs of (engine key, raylib key); every engine key but <see cref="Key.None"/> once.</summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    /// <summary>Pairs of (engine button, raylib button); every engine button once.</summary>
    public static readonly (EngineButton Button, RaylibButton Raylib)[] Buttons =
    [
        (EngineButton.DPadUp, RaylibButton.LeftFaceUp),
        (EngineButton.DPadDown, RaylibButton.LeftFaceDown),
        (EngineButton.DPadLeft, RaylibButton.LeftFaceLeft),
        (EngineButton.DPadRight, RaylibButton.LeftFaceRight),
        (EngineButton.South, RaylibButton.RightFaceDown),
        (EngineButton.East, RaylibButton.RightFaceRight),
        (EngineButton.West, RaylibButton.RightFaceLeft),
        (EngineButton.North, RaylibButton.RightFaceUp),
        (EngineButton.LeftShoulder, RaylibButton.LeftTrigger1),
        (EngineButton.RightShoulder, RaylibButton.RightTrigger1),
        (EngineButton.Select, RaylibButton.MiddleLeft),
        (EngineButton.Start, RaylibButton.MiddleRight),
    ];

    /// <summary>
    /// Must stay below Pairs: static initialisers run in textual order, and BuildReverse reads that
    /// array, which would still be null if this ran first.
    /// </summary>
    private static readonly Key[] ByRaylibCode = BuildReverse();

    /// <summary>The engine key of a raylib key code, <see cref="Key.None"/> for one the engine does not know.</summary>
    public static Key FromRaylib(int code) => code > 0 && code < ByRaylibCode.Length ? ByRaylibCode[code] : Key.None;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            // Offsets pair the letters only while both enums number A to Z consecutively: i = 2
            // gives Key.C and raylib's C (65 + 2 = 67).
            list.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        for (var i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return [.. list];
    }

    private static Key[] BuildReverse()
    {
        var max = 0;
        foreach (var (_, code) in Pairs)
        {
            max = Math.Max(max, (int)code);
        }

        // Indexed by raylib code, so the highest code needs max + 1 slots: with RightAlt at 346
        // that is 347. Codes between the mapped ones keep the enum's zero value, which FromRaylib
        // relies on being Key.None.
        var table = new Key[max + 1];
        foreach (var (key, code) in Pairs)
        {
            table[(int)code] = key;
        }

        return table;
    }
}
