using Evac.Engine;
using Evac.Engine.UI;

namespace Quillon.Toolkit.UI;

/// <summary>
/// Guards the debug menu. A toggle button opens and closes it. Outside the editor (or with <see cref="lockInEditor"/>)
/// the menu starts locked: the toggle is invisible, only <see cref="tryOpenTapCount"/> quick taps on its place (or a long
/// press on <see cref="holdUnlockButton"/>) open it, and an open locked menu shows <see cref="passwordPanel"/> instead of
/// <see cref="lockedPanel"/>. The right password unlocks it for the life of the component. Tap timing uses the real-time clock.
/// </summary>
public class UIDebugToggle : Behaviour
{
    /// <summary>Group on the toggle button; its alpha shows or hides the toggle. A button on the same object opens and closes the menu.</summary>
    public CanvasGroup? debugToggle;

    /// <summary>Tools shown whenever the menu is open.</summary>
    public SceneObject? nonLockedPanel;

    /// <summary>Tools shown only when the menu is open and unlocked.</summary>
    public SceneObject? lockedPanel;

    /// <summary>Start locked in the editor too.</summary>
    public bool lockInEditor;

    /// <summary>Taps needed to open the locked menu, each within <see cref="maxTryOpenDt"/> of the previous one.</summary>
    public int tryOpenTapCount = 4;

    /// <summary>Longest gap between two of those taps, seconds of real time.</summary>
    public float maxTryOpenDt = 0.25f;

    /// <summary>Password entry, shown when the menu is open and locked.</summary>
    public SceneObject? passwordPanel;

    /// <summary>The lock is active; set on creation, cleared only by the right password.</summary>
    public bool passwordLocked;

    /// <summary>
    /// The password, set by the content that builds the debug screen (it is not kept in code). While empty nothing unlocks
    /// the menu, so an unconfigured screen stays locked instead of opening to an empty entry.
    /// </summary>
    public string password = "";

    /// <summary>Long press opens the menu (still locked when it was, showing the password panel); may be null.</summary>
    public UIHoldButton? holdUnlockButton;

    /// <summary>Where the password is typed.</summary>
    public InputField? passInput;

    /// <summary>Submits the password; may be null.</summary>
    public Button? passSumbitButton;

    /// <summary>Keep the toggle hidden while the menu is closed, even when unlocked.</summary>
    public bool forceUnlockHideToggle;

    /// <summary>Real-time clock reading of the last tap while locked.</summary>
    public float lastTryOpenTime;

    /// <summary>Quick taps counted so far while locked; not reset when the menu opens.</summary>
    public int tryOpenCount;

    /// <summary>The menu is open.</summary>
    public bool isVisible;

    Button? toggleButton;
    Action? onToggleClicked, onSubmitClicked, onHold;
    Action<string>? onEndEdit;

    /// <summary>Opens (true) or closes (false) the menu, showing the panels that fit the lock state.</summary>
    public void SetEnabled(bool enabled)
    {
        lockedPanel?.SetActive(enabled && !passwordLocked);
        passwordPanel?.SetActive(enabled && passwordLocked);
        nonLockedPanel?.SetActive(enabled);
        if (debugToggle != null)
            debugToggle.alpha = enabled || (!passwordLocked && !forceUnlockHideToggle) ? 1f : 0f;
        isVisible = enabled;
    }

    /// <summary>The toggle was tapped: closes an open menu, opens an unlocked one, and counts quick taps on a locked one.</summary>
    public void ToggleClicked()
    {
        if (isVisible)
        {
            SetEnabled(false);
            return;
        }
        if (!passwordLocked)
        {
            SetEnabled(true);
            return;
        }
        var now = Time.RealTime;
        if (now - lastTryOpenTime > maxTryOpenDt)
            tryOpenCount = 1;
        else
            tryOpenCount++;
        if (tryOpenCount >= tryOpenTapCount)
            SetEnabled(true);
        lastTryOpenTime = now;
    }

    /// <summary>Unlocks and opens the menu when <see cref="passInput"/> holds exactly the password (case-sensitive); otherwise nothing happens.</summary>
    public void SubmitPassword()
    {
        if (passInput == null || password.Length == 0 || !string.Equals(passInput.Text, password, StringComparison.Ordinal))
            return;
        passwordLocked = false;
        SetEnabled(true);
    }

    /// <summary>Creation: decides the lock, closes the menu and wires the toggle, submit, hold and input-field events.</summary>
    protected override void Awake()
    {
        passwordLocked = !Application.IsEditor || lockInEditor;
        SetEnabled(false);
        toggleButton = debugToggle?.SceneObject.GetComponent<Button>();
        if (toggleButton != null)
            toggleButton.onClick.AddListener(onToggleClicked = ToggleClicked);
        if (passSumbitButton != null)
            passSumbitButton.onClick.AddListener(onSubmitClicked = SubmitPassword);
        if (holdUnlockButton != null)
            holdUnlockButton.onHold.AddListener(onHold = () => SetEnabled(true));
        // The field's current text is what counts, not the text that comes with the event.
        if (passInput != null)
            passInput.onEndEdit.AddListener(onEndEdit = _ => SubmitPassword());
    }

    protected override void OnDestroy()
    {
        if (onToggleClicked != null && toggleButton.IsAlive())
            toggleButton!.onClick.RemoveListener(onToggleClicked);
        if (onSubmitClicked != null && passSumbitButton.IsAlive())
            passSumbitButton!.onClick.RemoveListener(onSubmitClicked);
        if (onHold != null && holdUnlockButton.IsAlive())
            holdUnlockButton!.onHold.RemoveListener(onHold);
        if (onEndEdit != null && passInput.IsAlive())
            passInput!.onEndEdit.RemoveListener(onEndEdit);
    }
}
