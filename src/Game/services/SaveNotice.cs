using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tesk;

namespace Qorv;

/// <summary>
/// A small line at the top of the HUD that tells the player, once per run of the game, that their
/// progress could not be saved (the log says why). Play goes on; the next save tries again.
/// Polls the runtime's <see cref="SaveStatus"/> once a frame; main thread only.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>The notice's text in the localization data.</summary>
    public const string TextId = "notice_save_failed";

    /// <summary>Seconds of real time the notice stays up.</summary>
    public float showSeconds = 4f;

    public Label? label;

    private SaveStatus? _status;
    private double _hideAt = double.NaN;

    /// <summary>Adds the notice, hidden, to a HUD canvas laid out at 1080×1920.</summary>
    public static SaveNotice Build(Transform canvas)
    {
        var text = UiFactory.Create<Label>("Save Notice", canvas);
        var rect = text.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(900f, 70f);
        rect.AnchoredPosition = new Vector2(0f, -350f);
        text.fontSize = 40f;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1f, 0.78f, 0.7f);
        text.raycastTarget = false;
        text.GameObject.SetActive(false);
        LocalizedText.Of(text, TextId);

        var notice = UiFactory.Create("Save Notice Watch", canvas).AddComponent<SaveNotice>();
        notice.label = text;
        return notice;
    }

    protected override void Start()
    {
        _status = Runtime.Service<SaveStatus>();
        if (label is null)
        {
            throw new InvalidOperationException("The save notice has no label to show.");
        }
    }

    protected override void Update()
    {
        var now = Runtime.Clock.UnscaledTimeAsDouble;
        if (_status is { Failure: not null, NoticeShown: false })
        {
            _status.NoticeShown = true;
            _hideAt = now + showSeconds;
            label!.GameObject.SetActive(true);
        }
        else if (now >= _hideAt)
        {
            _hideAt = double.NaN;
            label!.GameObject.SetActive(false);
        }
    }
}
