using System.Numerics;
using Engine.Input;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The player's mouse and keyboard as raylib saw them at the last poll (raylib polls inside
/// EndDrawing, once a frame, so a press and release within one frame is not seen). The pointer is
/// reported in the game picture's pixels with the origin at its bottom-left corner; outside the
/// picture (on the border) the coordinates run past its edges. Main thread only.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private Letterbox _view = new(0, 0, 1, 1);

    /// <summary>The host tells where the picture is before each frame.</summary>
    internal void SetView(Letterbox view) => _view = view;

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var m = Rl.GetMousePosition();
        var p = new Vector2(m.X - _view.X, (_view.Y + _view.Height) - m.Y);
        state.ReportPointer(p, Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            state.ReportKey(pairs[i].Key, Rl.IsKeyDown(pairs[i].Raylib));
        }
    }
}
