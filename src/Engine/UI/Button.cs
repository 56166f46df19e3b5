using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A pressable element. A click (press and release on the button, nothing blocking it at either
/// moment) while <see cref="IsInteractable"/> runs the <see cref="onClick"/> listeners. The target
/// graphic (the object's own graphic unless set) is tinted: <see cref="pressedColor"/> while the
/// press is held over it, <see cref="disabledColor"/> while not interactable. Derived buttons may
/// add to the click by overriding <see cref="OnPointerClick"/>. Main thread only.
/// </summary>
public class Button : Component, IPointerHandler
{
    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private Graphic? _targetGraphic;

    public event Action? onClick;

    /// <summary>The graphic the tint applies to; by default the first graphic on the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            Unlink();
            _targetGraphic = value;
            if (IsActiveAndEnabled)
            {
                Link();
            }
        }
    }

    /// <summary>Enabled, active, <see cref="interactable"/> and no canvas group above says otherwise.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(GameObject);

    /// <summary>The press that began on this button is held and the pointer is over it.</summary>
    public bool IsPressed
    {
        get
        {
            var ui = Runtime.Ui;
            return ReferenceEquals(ui.PressedHandler, this) && ReferenceEquals(ui.HoveredHandler, this);
        }
    }

    /// <summary>The multiplier the target graphic is drawn with now.</summary>
    public Color CurrentTint => !IsInteractable ? disabledColor : IsPressed ? pressedColor : normalColor;

    /// <summary>Runs the click listeners at once, interactable or not (for scripted presses).</summary>
    public void InvokeClick() => onClick?.Invoke();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            InvokeClick();
        }
    }

    protected internal override void OnEnable() => Link();

    // Graphics added after the button in the same build exist by now.
    protected internal override void Start() => Link();

    protected internal override void OnDisable() => Unlink();

    private void Link()
    {
        _targetGraphic ??= GetComponent<Graphic>();
        if (_targetGraphic is not null)
        {
            _targetGraphic.TintSource = this;
        }
    }

    private void Unlink()
    {
        if (_targetGraphic is not null && _targetGraphic.TintSource == this)
        {
            _targetGraphic.TintSource = null;
        }
    }
}
