using System.Numerics;
using Engine.Routines;
using Engine.Tweening;
using Tesk;

namespace Cairnix;

/// <summary>
/// Moves the camera it sits on to the preset for the column's maximum height, and shakes it.
/// Presets start at the starting height (element 0) and go up one block per element; heights
/// outside the list use its first or last preset. A shake returns to the position saved by the
/// first of overlapping shakes. One per game scene; main thread only.
/// </summary>
public sealed class CameraController : SceneSingleton<CameraController>
{
    /// <summary>Moves shorter than this (squared distance) are not made.</summary>
    public const float MinMoveSquared = 9.9999994e-11f;

    /// <summary>Seconds of travel per world unit of an animated move.</summary>
    public const float SecondsPerUnit = 0.5f;

    public Vector3 defaultPosition;

    /// <summary>Scene data: one position per maximum height from the starting height up; never empty.</summary>
    public Vector3[] cameraPositions = [];

    /// <summary>Scene wiring: the holder of the tuning values (the starting height the presets begin at).</summary>
    public GameController? gameController;

    private Vector3 _currentPosition;
    private Routine? _shake;

    /// <summary>Where a running shake will put the camera back.</summary>
    public Vector3 CurrentPosition => _currentPosition;

    public bool IsShaking => _shake is { IsRunning: true };

    public void SetPosition(Vector3 position, bool animate)
    {
        var from = Transform.Position;
        if (Vector3.DistanceSquared(from, position) < MinMoveSquared)
        {
            return;
        }

        if (!animate)
        {
            Transform.Position = position;
            return;
        }

        Transform.KillTweens();
        Transform.MoveTo(position, Vector3.Distance(from, position) * SecondsPerUnit).SetEase(Ease.OutSine);
    }

    public void ResetPosition(bool animate) => SetPosition(defaultPosition, animate);

    public void SetPositionBystackCount(int stackCount)
    {
        if (cameraPositions.Length == 0)
        {
            throw new InvalidOperationException("The camera has no presets: scene data must give at least one.");
        }

        var start = (gameController ?? throw SceneWiring.Missing(this, nameof(gameController))).startingStack;
        var index = Math.Clamp(stackCount, start, start + cameraPositions.Length - 1) - start;
        SetPosition(cameraPositions[index], animate: true);
    }

    public void Shake(float duration, float amount)
    {
        if (_shake is { IsRunning: true })
        {
            // The first shake's saved position stays the one to return to.
            StopRoutine(_shake);
        }
        else
        {
            _currentPosition = Transform.Position;
        }

        _shake = null;
        _shake = StartRoutine(ShakeRoutine(duration, amount));
    }

    protected override void Start() => SceneWiring.Require(this, [(gameController, nameof(gameController))]);

    private IEnumerator<object?> ShakeRoutine(float remaining, float amount)
    {
        var random = Runtime.Random;
        while (remaining > 0f)
        {
            Transform.Position = _currentPosition + (InsideUnitSphere(random) * amount);
            remaining -= Runtime.Clock.UnscaledDeltaTime;
            yield return null;
        }

        Transform.Position = _currentPosition;
        _shake = null;
    }

    private static Vector3 InsideUnitSphere(Engine.Platform.GameRandom random)
    {
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
