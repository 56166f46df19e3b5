using System.Globalization;

namespace Engine.Input;

/// <summary>
/// The text of a replay file, shared by <see cref="InputRecorder"/> and <see cref="InputReplay"/>.
/// UTF-8 lines: first <c>cairnix-replay 1</c>, then header lines <c>name value</c>, then one line an
/// event, <c>FRAME what args…</c>, frames counted from 0 and never going back, and last
/// <c>end FRAMES</c>. Numbers are invariant; reals are written so that they read back bit for bit.
/// Blank lines and lines starting with <c>#</c> are skipped. The events:
/// <c>screen W H</c> (the picture's size), <c>dt SECONDS</c> (the frame's real length, from this
/// frame on), <c>pointer X Y 1|0</c> (position and button), <c>key NAME 1|0</c> (held or not),
/// <c>press NAME</c> (a press from the key queue), <c>pad 1|0</c> (a gamepad plugged in),
/// <c>button NAME 1|0</c>, <c>stick X Y</c>, <c>focus 1|0</c>, <c>minimised 1|0</c>, <c>quit</c>.
/// Key and button names are those of <see cref="Key"/> and <see cref="GamepadButton"/>.
/// </summary>
public static class ReplayFormat
{
    public const string Magic = "cairnix-replay";
    public const int Version = 1;

    public static string Real(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Flag(bool value) => value ? "1" : "0";

    internal static bool TryReal(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    internal static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
