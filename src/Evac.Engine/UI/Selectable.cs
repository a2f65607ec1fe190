using System.Numerics;
using System.Text;
using Evac.Engine.Input;

namespace Evac.Engine.UI;

/// <summary>
/// Base of the UI elements a press acts on (buttons, toggles, input fields). It tints its <see cref="targetGraphic"/>
/// while pressed and while not interactable, and shrinks a little while a press is held (<see cref="pressedScale"/>).
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Off: presses do nothing (the element still catches them).</summary>
    public bool interactable = true;

    /// <summary>The graphic that shows the pressed and disabled tints, usually the element's background image; may be null.</summary>
    public Graphic? targetGraphic;

    public Color pressedTint = new(0.78f, 0.78f, 0.78f, 1f);

    public Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Size of the element while a press on it is held, as a factor of its own (it sinks under the finger); 1 keeps it.</summary>
    public float pressedScale = 0.94f;

    Vector3 restScale;
    bool shrunk;

    /// <summary>A press that began on this element is still held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Enabled, active, <see cref="interactable"/> and not locked by a canvas group with interactable off.</summary>
    public bool IsInteractable() => IsActiveAndEnabled && interactable && CanvasGroup.Effective(SceneObject).Interactable;

    public void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = true;
        RefreshTint();
        if (!shrunk && pressedScale != 1f && IsInteractable())
        {
            restScale = Transform.LocalScale;
            Transform.LocalScale = restScale * pressedScale;
            shrunk = true;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        RefreshTint();
        Unshrink();
    }

    void Unshrink()
    {
        if (!shrunk)
            return;
        shrunk = false;
        Transform.LocalScale = restScale;
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        Unshrink();
        if (targetGraphic.IsAlive())
            targetGraphic!.Tint = Color.White;
    }

    /// <summary>Each frame after updates: keeps the tint in step with the interactable state, which groups can change at any time.</summary>
    protected internal override void LateUpdate() => RefreshTint();

    void RefreshTint()
    {
        if (!targetGraphic.IsAlive())
            return;
        targetGraphic!.Tint = !IsInteractable() ? disabledTint : IsPressed ? pressedTint : Color.White;
    }
}

/// <summary>Raises <see cref="onClick"/> when a press and its release both happen over it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EditorEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            onClick.Invoke();
    }
}

/// <summary>An on/off switch flipped by a click; <see cref="graphic"/> (the check mark) is enabled exactly while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [EditorSet] bool isOn = true;

    /// <summary>The check mark, may be null.</summary>
    public Graphic? graphic;

    /// <summary>Raised with the new state each time it changes through <see cref="IsOn"/> or a click.</summary>
    public EditorEvent<bool> onValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value)
            return;
        isOn = value;
        ShowGraphic();
        if (notify)
            onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic.IsAlive())
            graphic!.Enabled = isOn;
    }
}

/// <summary>
/// A one-line text entry. A click focuses it; while focused it takes the text typed each frame (control characters are
/// dropped), Backspace removes the last character and Enter ends the editing. A press anywhere else, disabling it or
/// focusing another field also ends the editing; ending raises <see cref="onEndEdit"/> with the text. The text is shown
/// in <see cref="textComponent"/> (with a caret while focused) and <see cref="placeholder"/> is enabled while the text is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    [EditorSet] string text = "";

    /// <summary>The label that shows the text, may be null.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty and the field is not focused, may be null.</summary>
    public Graphic? placeholder;

    /// <summary>Largest number of characters (UTF-16 units); 0 for no limit.</summary>
    public int characterLimit;

    /// <summary>Raised with the new text after each change by typing, Backspace or <see cref="Text"/>.</summary>
    public EditorEvent<string> onValueChanged = new();

    /// <summary>Raised with the text when editing ends (Enter, a press elsewhere, disabling, another field focused).</summary>
    public EditorEvent<string> onEndEdit = new();

    readonly StringBuilder editor = new();

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit)
                value = value[..characterLimit];
            if (value == text)
                return;
            text = value;
            Show();
            onValueChanged.Invoke(text);
        }
    }

    public bool IsFocused => SceneObject.Scene?.GetSystem<EventSystem>()?.FocusedField == this;

    /// <summary>Focuses the field (it takes the keyboard from the next input phase on).</summary>
    public void ActivateInputField()
    {
        if (SceneObject.Scene is { } scene && IsInteractable())
        {
            EventSystem.Of(scene).Focus(this);
            Show();
        }
    }

    /// <summary>Ends the editing if the field is focused.</summary>
    public void DeactivateInputField() => SceneObject.Scene?.GetSystem<EventSystem>()?.Unfocus(this);

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Called by the event system once per frame in the input phase while the field is focused.</summary>
    internal void TakeKeyboard(InputState input)
    {
        var typed = input.TextThisFrame;
        var changed = false;
        if (typed.Length > 0 || input.GetKeyDown(Key.Backspace))
        {
            editor.Clear().Append(text);
            foreach (var c in typed)
            {
                if (char.IsControl(c) || (characterLimit > 0 && editor.Length >= characterLimit))
                    continue;
                editor.Append(c);
                changed = true;
            }
            if (input.GetKeyDown(Key.Backspace) && editor.Length > 0)
            {
                var cut = editor.Length >= 2 && char.IsLowSurrogate(editor[^1]) && char.IsHighSurrogate(editor[^2]) ? 2 : 1;
                editor.Length -= cut;
                changed = true;
            }
            if (changed)
                Text = editor.ToString();
        }
        if (input.GetKeyDown(Key.Enter))
            DeactivateInputField();
    }

    /// <summary>Called by the event system when the field loses the focus.</summary>
    internal void EndEdit()
    {
        Show();
        onEndEdit.Invoke(text);
    }

    void Show()
    {
        var focused = IsFocused;
        if (textComponent.IsAlive())
            textComponent!.text = focused ? text + "|" : text;
        if (placeholder.IsAlive())
            placeholder!.Enabled = text.Length == 0 && !focused;
    }
}
