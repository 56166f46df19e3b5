using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Tesk;

namespace Qorv;

/// <summary>
/// Earned currency made visible: a handful of icons burst out around a screen point, hang for a
/// moment and fly into the counter of that currency (a <see cref="PanelCurrency"/>), each arrival
/// ticking the counter up, with a sound when the burst starts and at every arrival. Optionally a
/// "+amount" label and an information text pop up at the start point. The burst and every arrival
/// give a haptic tick. One entry of
/// <see cref="currencies"/> per currency kind, matched by the panel's id.
/// <para>
/// Lifetime and threading: app-wide (it survives scene loads) and sits on its own overlay canvas, so
/// positions are window pixels. The flights run on real time, so they finish while the game is
/// paused. A counter destroyed mid-flight (a scene change) is no longer credited; the icons still
/// land and vanish. Icons are kept and reused between bursts. Main thread only.
/// </para>
/// </summary>
public sealed class CurrencyEffectController : Singleton<CurrencyEffectController>
{
    /// <summary>Screen width the burst radius is written for.</summary>
    public const float ReferenceWidth = 1242f;

    public const float BurstRadius = 180f;

    /// <summary>Screen width in pixels over <see cref="ReferenceWidth"/>; kept current every frame.</summary>
    public float scaleFactor = 1f;

    public Currency[] currencies = [];

    private readonly Dictionary<Image, Stack<Image>> _idleIcons = [];
    private int _animatedObjects;

    /// <summary>Icons in flight now.</summary>
    public int AnimatedObjects => _animatedObjects;

    /// <summary>Icons for <paramref name="count"/> units: every unit up to 10, then fewer icons for bigger amounts.</summary>
    public static int IconCount(int count) => count switch
    {
        <= 10 => count,
        <= 50 => 5,
        <= 90 => 9,
        <= 150 => 15,
        <= 200 => 20,
        _ => 25,
    };

    /// <summary>
    /// Flies <paramref name="count"/> units from <paramref name="position"/> (window pixels) into
    /// <paramref name="target"/>, with the entry of <see cref="currencies"/> whose id is the panel's;
    /// nothing when no entry matches.
    /// </summary>
    public void SpawnCurrency(int count, Vector2 position, PanelCurrency target, bool showText, string information, Color? color = null, Vector2? positionOffset = null, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var id = target.Id;
        for (var i = 0; i < currencies.Length; i++)
        {
            if (currencies[i].id == id)
            {
                SpawnCurrency(count, position, target, showText, currencies[i], information, color, positionOffset, onComplete);
                return;
            }
        }
    }

    /// <summary>The burst with a given entry and, with <paramref name="showText"/>, the amount label and information text.</summary>
    public void SpawnCurrency(int count, Vector2 position, PanelCurrency target, bool showText, Currency currency, string information, Color? color = null, Vector2? positionOffset = null, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(currency);
        Spawn(currency.icon ?? throw new InvalidOperationException($"The currency \"{currency.id}\" has no icon."), count, position, target, currency.soundReward, currency.soundFinished, onComplete);
        if (showText)
        {
            ShowLabels(count, position, currency, information ?? "", color ?? Color.White, positionOffset ?? Vector2.Zero);
        }
    }

    /// <summary>The icon burst alone; nothing for a count of 0 or no target.</summary>
    public void Spawn(Image icon, int count, Vector2 position, PanelCurrency? target, AudioClip? soundReward, AudioClip? soundFinished, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(icon);
        if (count <= 0 || target is null || target.IsDestroyed)
        {
            return;
        }

        var icons = IconCount(count);
        var burst = new Burst(target, soundFinished, count <= 10 ? 1 : count / icons, count, icons, onComplete);
        target.valueToBeAdded += count;
        AudioManager.Instance.Play(soundReward, uninterruptible: false);
        Tick();

        var aim = (target.marker ?? target.Transform).Position with { Z = 0f };
        var random = Runtime.Random;
        for (var i = 0; i < icons; i++)
        {
            var copy = TakeIcon(icon);
            copy.Transform.Position = new Vector3(position.X, position.Y, 0f);
            copy.Transform.LocalPosition = copy.Transform.LocalPosition with { Z = 0f };
            _animatedObjects++;

            var start = copy.Transform.Position;
            var r = RandomPoints.InsideUnitCircle(random) * (scaleFactor * BurstRadius);
            Sequence.Create()
                .Append(copy.Transform.MoveTo(new Vector3(start.X + r.X, start.Y + r.Y, 0f), 0.3f + (0.02f * i)).SetEase(Ease.OutQuad))
                .AppendInterval(0.3f)
                .Append(copy.Transform.MoveTo(aim, 0.3f + (0.01f * i)).SetEase(Ease.InQuad))
                .SetUpdate(unscaledTime: true)
                .OnComplete(() => Arrive(burst, icon, copy));
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!GameObject.MarkedForDestroy)
        {
            UpdateScale();
        }
    }

    protected override void Start() => UpdateScale();

    protected override void Update() => UpdateScale();

    private void UpdateScale() => scaleFactor = Runtime.Screen.Width / ReferenceWidth;

    private Image TakeIcon(Image template)
    {
        Image copy;
        if (_idleIcons.TryGetValue(template, out var idle) && idle.Count > 0)
        {
            copy = idle.Pop();
        }
        else
        {
            copy = GameObject.Instantiate(template, Transform);
            copy.preserveAspect = true;
        }

        copy.GameObject.SetActive(true);
        return copy;
    }

    private void Arrive(Burst burst, Image template, Image icon)
    {
        icon.GameObject.SetActive(false);
        if (!_idleIcons.TryGetValue(template, out var idle))
        {
            idle = new Stack<Image>();
            _idleIcons.Add(template, idle);
        }

        idle.Push(icon);
        _animatedObjects--;
        burst.added++;
        AudioManager.Instance.Play(burst.soundFinished, uninterruptible: false);
        if (!burst.target.IsDestroyed)
        {
            burst.target.valueToBeAdded -= burst.step;
            burst.temp -= burst.step;
            if (burst.added >= burst.spawnCount)
            {
                burst.target.valueToBeAdded -= burst.temp;
                burst.onComplete?.Invoke();
            }
        }

        Tick();
    }

    /// <summary>A haptic tick (the hub checks the player's vibration setting); none without the app around the game.</summary>
    private static void Tick()
    {
        if (QorvController.HasInstance)
        {
            QorvController.Instance.TriggerTaptic(1f);
        }
    }

    private void ShowLabels(int count, Vector2 position, Currency currency, string information, Color color, Vector2 offset)
    {
        var at = new Vector3(position.X, position.Y, 0f);
        if (currency.textInformation is { } infoTemplate)
        {
            if (information.Length == 0)
            {
                infoTemplate.GameObject.SetActive(false);
            }
            else
            {
                var info = GameObject.Instantiate(infoTemplate, Transform);
                info.text = information;
                info.GameObject.SetActive(true);
                info.Transform.LocalScale = Vector3.Zero;
                info.Transform.Position = at;
                info.Transform.LocalPosition += infoTemplate.Transform.LocalPosition;
                info.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
                info.Transform.MoveTo(info.Transform.Position + new Vector3(offset, 0f), 0.5f);
                var go = info.GameObject;
                Tween.Fade(info, static l => l.color, static (l, c) => l.color = c, 0f, 0.5f).SetDelay(1f).OnComplete(() => GameObject.Destroy(go));
            }
        }

        var panelTemplate = currency.panel ?? throw new InvalidOperationException($"The currency \"{currency.id}\" has no amount label.");
        var panel = GameObject.Instantiate(panelTemplate, Transform);
        panel.GameObject.SetActive(true);
        panel.Transform.LocalScale = Vector3.Zero;
        panel.Transform.Position = at;
        panel.Transform.LocalPosition = panel.Transform.LocalPosition with { Z = 0f };
        var label = panel.GetComponentInChildren<Label>(includeInactive: true)
            ?? throw new InvalidOperationException($"The amount label of \"{currency.id}\" has no text.");
        label.text = "+" + count.ToString(CultureInfo.InvariantCulture);
        label.color = color;
        panel.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        panel.Transform.LocalMoveTo(panel.Transform.LocalPosition + new Vector3(offset, 0f), 0.5f);
        var panelObject = panel.GameObject;
        Tween.To(panel, static g => g.alpha, static (g, a) => g.alpha = a, 0f, 0.5f).SetDelay(1f).OnComplete(() => GameObject.Destroy(panelObject));
    }

    /// <summary>One kind of currency: its flying icon, labels and sounds.</summary>
    public sealed class Currency
    {
        /// <summary>Matched against <see cref="PanelCurrency.Id"/>.</summary>
        public string id = "";

        /// <summary>Template of one flying icon.</summary>
        public Image? icon;

        /// <summary>Optional: template of the information text.</summary>
        public Label? textInformation;

        /// <summary>Template of the "+amount" label (its text is the first label inside it).</summary>
        public CanvasGroup? panel;

        /// <summary>Optional: played once when a burst starts.</summary>
        public AudioClip? soundReward;

        /// <summary>Optional: played at each icon's arrival.</summary>
        public AudioClip? soundFinished;
    }

    /// <summary>What the icons of one burst share.</summary>
    private sealed class Burst(PanelCurrency target, AudioClip? soundFinished, int step, int temp, int spawnCount, Action? onComplete)
    {
        public readonly PanelCurrency target = target;
        public readonly AudioClip? soundFinished = soundFinished;
        public readonly int step = step;
        public readonly int spawnCount = spawnCount;
        public readonly Action? onComplete = onComplete;
        public int added;
        public int temp = temp;
    }
}
