using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Cairnix.UI;

/// <summary>
/// The emoji beside the word of praise: each time its object is activated it shows one of its
/// faces (never the same twice running), pops in, bobs, fades and hides itself again. Restarting
/// it (deactivate, activate) starts over. Main thread only.
/// </summary>
public sealed class EmojiPop : Component
{
    public const float PopSeconds = 0.25f;
    public const float FadeAt = 0.8f;
    public const float FadeSeconds = 0.25f;

    public Image? image;
    public Sprite[] faces = [];

    private readonly Action _hide;
    private int _lastFace = -1;

    public EmojiPop() => _hide = () => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        var picture = image ?? throw new InvalidOperationException("The emoji has no image; the scene must give it one.");
        if (faces.Length > 0)
        {
            var face = Runtime.Random.Range(0, faces.Length);
            if (face == _lastFace && faces.Length > 1)
            {
                face = (face + 1) % faces.Length;
            }

            _lastFace = face;
            picture.sprite = faces[face];
        }

        Tween.Kill(picture);
        Transform.KillTweens();
        picture.color = picture.color.WithAlpha(1f);
        Transform.ScaleTo(Vector3.One, PopSeconds).From(Vector3.Zero).SetEase(Ease.OutBack, 2f);
        Tween.Fade(picture, static i => i.color, static (i, c) => i.color = c, 0f, FadeSeconds).SetDelay(FadeAt).OnComplete(_hide);
    }
}
