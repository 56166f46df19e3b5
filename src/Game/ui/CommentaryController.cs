using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Tesk;

namespace Cairnix;

/// <summary>
/// One encouragement picture, a pooled copy handed out by the HUD at a fusion: <see cref="Show"/>
/// makes it rise, wobble and fade, and after a second it goes back to its pool. It hides itself when
/// it is first woken; the rise shows it. Distances are canvas units of the overlay it is drawn on.
/// Main thread only.
/// </summary>
public sealed class CommentaryController : Component
{
    public const float RiseSeconds = 1f;
    public const float FadeAt = 0.75f;
    public const float FadeSeconds = 0.15f;
    public const float ReturnAt = 1f;

    /// <summary>How far the picture rises, in canvas units.</summary>
    public float moveDistance = 500f;

    /// <summary>The picture that wobbles.</summary>
    public Image? image;

    /// <summary>Opacity of the picture and the word on it.</summary>
    public CanvasGroup? group;

    private Action _start = null!;
    private Action _fade = null!;
    private Action _return = null!;
    private Action _activate = null!;
    private Sequence? _sequenceShow;

    public CommentaryController() => Bind();

    public Sequence? SequenceShow => _sequenceShow;

    /// <summary>Rises, wobbles, fades and returns to the pool; a show still running ends first.</summary>
    public void Show()
    {
        _sequenceShow?.Kill(complete: true);
        Need(image, nameof(image)).Transform.LocalRotation = Quaternion.Identity;
        _sequenceShow = Sequence.Create()
            .InsertCallback(0f, _start)
            .InsertCallback(FadeAt, _fade)
            .InsertCallback(ReturnAt, _return)
            .SetTarget(this);
    }

    protected override void Awake() => GameObject.SetActive(false);

    // A copy is made without its constructor: its callbacks must act on the copy, not the original.
    protected override void OnCloned(CloneMap map)
    {
        _sequenceShow = null;
        Bind();
    }

    private static T Need<T>(T? part, string name)
        where T : class =>
        part ?? throw new InvalidOperationException($"The encouragement picture has no {name}; the scene must give it one.");

    private void Bind()
    {
        _activate = () => GameObject.SetActive(true);
        _start = () =>
        {
            var scale = ((RectTransform)Transform).FindRootCanvas()?.ScaleFactor ?? 1f;
            Transform.MoveYTo(Transform.Position.Y + (moveDistance * scale), RiseSeconds).SetEase(Ease.OutSine).OnStart(_activate);
            Need(group, nameof(group)).alpha = 1f;
            Need(image, nameof(image)).Transform.PunchRotation(new Vector3(0f, 0f, 10f), 0.75f, vibrato: 6, elasticity: 1f).SetEase(Ease.Linear);
        };
        _fade = () => Tween.To(Need(group, nameof(group)), static g => g.alpha, static (g, a) => g.alpha = a, 0f, FadeSeconds);
        _return = () =>
        {
            if (Spawner.Default is { } spawner)
            {
                spawner.Unspawn(GameObject);
            }
            else
            {
                // The scene is ending and its pools are gone.
                GameObject.Destroy(GameObject);
            }
        };
    }
}
