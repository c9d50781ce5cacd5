namespace Klondike.Platform;

/// <summary>
/// A screen or dialog over the table that shows and hides itself. It owns its shown state, fires its own
/// "Appear" and "Disappear", and holds at most one pending continuation: a hide plays "Disappear", and when
/// <see cref="HideSeconds"/> have passed the layer goes and the continuation runs. A second hide while one is
/// pending is refused, and while it hides the buttons and toggles under it do not respond, so a quick second
/// press runs nothing twice. Its blocker keeps every click off what lies behind for as long as it is shown,
/// the hide included.
/// </summary>
public sealed class Layer : Component
{
    public const string AppearTrigger = "Appear";
    public const string DisappearTrigger = "Disappear";

    /// <summary>How long a screen's "Disappear" plays before it goes.</summary>
    public const float DefaultHideSeconds = 0.42f;

    private RoutineHandle? _pending;

    /// <summary>The cover of the whole canvas under the layer's contents.</summary>
    public InputBlocker Blocker = null!;

    /// <summary>The layers this one stands among (set when it is added to them).</summary>
    public LayerStack? Stack { get; internal set; }

    /// <summary>Seconds from a hide request to the layer going; at 0 it goes at once.</summary>
    public float HideSeconds { get; set; } = DefaultHideSeconds;

    /// <summary>Whether the table goes while this layer shows; an overlay the table is meant to stay under says no.</summary>
    public bool HidesTable { get; set; } = true;

    public bool IsShown => Owner.ActiveSelf;

    /// <summary>What Escape does while this layer is in front: its close or back button's press; none for a question that must be answered.</summary>
    public Action? Escape { get; set; }

    /// <summary>Whether the layer plays its hide, its continuation pending.</summary>
    public bool IsHiding => _pending is { IsRunning: true };

    /// <summary>Whether the layer stands in place of the table now.</summary>
    public bool CoversTable => IsShown && HidesTable;

    /// <summary>
    /// The show step: the layer comes in with its controls answering, <paramref name="beforeAppear"/> lays it out,
    /// then "Appear". Refused (false) while the layer hides: its continuation comes first.
    /// </summary>
    public bool Show(Action? beforeAppear = null)
    {
        if (IsHiding) return false;
        Owner.SetActive(true);
        Blocker.RaycastTarget = true;
        SetControlsInteractable(Owner, true);
        Stack?.Refresh();
        beforeAppear?.Invoke();
        Fire(AppearTrigger);
        return true;
    }

    /// <summary>
    /// The hide step: "Disappear" now; after <see cref="HideSeconds"/> the layer goes, then the continuation runs
    /// (it may show another layer: the table only comes back if none covers it then). Refused (false) when the
    /// layer is not shown or already hiding.
    /// </summary>
    public bool Hide(Action? then = null)
    {
        if (!IsShown || IsHiding) return false;
        Fire(DisappearTrigger);
        SetControlsInteractable(Owner, false);
        if (HideSeconds <= 0)
        {
            Go(then);
            return true;
        }
        _pending = StartRoutine(Scheduler.Delayed(() => Go(then), HideSeconds));
        return true;
    }

    private void Go(Action? then)
    {
        _pending = null;
        SetControlsInteractable(Owner, true);
        Owner.SetActive(false);
        // The continuation runs before the table is looked at, so "hide this, then show that" never shows the
        // table in between.
        then?.Invoke();
        Stack?.Refresh();
    }

    private void Fire(string trigger) => Owner.GetComponent<Animator>()?.SetTrigger(trigger);

    private static void SetControlsInteractable(SceneObject obj, bool value)
    {
        var button = obj.GetComponent<Button>();
        if (button != null) button.Interactable = value;
        var toggle = obj.GetComponent<Toggle>();
        if (toggle != null) toggle.Interactable = value;
        foreach (var child in obj.Children) SetControlsInteractable(child, value);
    }
}
