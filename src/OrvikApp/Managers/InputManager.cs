/*
 * Keypad actions enter through a GameInputActions map and leave as three plain events that screens
 * subscribe to. Awake claims the shared slot, OnEnable enables and hooks the actions, Update
 * drives them, and OnDisable and OnDestroy undo this in that order. A destroyed holder counts as
 * an empty slot, so Instance can build a replacement.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using OrvikApp.Data;

namespace OrvikApp.Managers;

/// <summary>
/// Turns the keypad into submit, claim and digit events. The program makes it with the run's context
/// and hands it to the screens; code outside the terminal reaches it through <see cref="Instance"/>,
/// which creates the service on first use.
/// </summary>
public sealed class InputManager : Behaviour
{
    public const int DigitCount = 10;

    private static readonly WorldLocal<InputManager?> _instanceSlot = new();
    private GameInputActions? _actions;
    /// <summary>
    /// One stored delegate per digit: Attach must remove the same delegate it added, and a fresh
    /// lambda would not match.
    /// </summary>
    private readonly Action<InputAction>[] _digitHandlers = new Action<InputAction>[DigitCount];
    private bool _attached;

    public event Action? SubmitPressed;
    public event Action? ClaimWinningsPressed;
    public event Action<int>? DigitPressed;

    public InputManager()
    {
        for (int d = 0; d < DigitCount; d++)
        {
            // The lambda needs its own copy. All ten would otherwise share the loop variable and
            // report 10, its value after the loop.
            int digit = d;
            _digitHandlers[d] = _ => DigitPressed?.Invoke(digit);
        }
    }

    public static InputManager Instance
    {
        get
        {
            if (_instanceSlot.Value is not null && !_instanceSlot.Value.IsDestroyed) return _instanceSlot.Value;
            var go = new GameObject("InputManager");
            Objects.DontDestroyOnLoad(go);
            // The slot is not written here; Awake stores the new component in it.
            return go.AddComponent<InputManager>();
        }
    }

    /// <summary>The live service, or null; for callers that must not create it.</summary>
    public static InputManager? Current => _instanceSlot.Value is { IsDestroyed: false } i ? i : null;

    public GameInputActions? Actions => _actions;

    protected override void Awake()
    {
        // A second live instance removes its own object and leaves the slot alone.
        if (_instanceSlot.Value is not null && _instanceSlot.Value != this && !_instanceSlot.Value.IsDestroyed)
        {
            Objects.Destroy(gameObject);
            return;
        }
        _instanceSlot.Value = this;
        _actions = new GameInputActions();
    }

    protected override void OnEnable()
    {
        // Still null when Awake returned early as a duplicate.
        _actions ??= new GameInputActions();
        _actions.Enable();
        Attach(true);
    }

    protected override void Update() => _actions?.Update();

    protected override void OnDisable()
    {
        // Detaching needs _actions, so it has to happen before OnDestroy clears the field.
        Attach(false);
        _actions?.Disable();
    }

    protected override void OnDestroy()
    {
        _actions?.Dispose();
        _actions = null;
        // A duplicate being destroyed must not clear the slot of the live service.
        if (_instanceSlot.Value == this) _instanceSlot.Value = null;
    }

    private void Attach(bool on)
    {
        // Repeated calls with the same value do nothing; a second subscription would raise each
        // event twice per press.
        if (_actions is null || _attached == on) return;
        _attached = on;
        var map = _actions.Gameplay;
        if (on)
        {
            map.Submit.performed += OnSubmit;
            map.ClaimWinnings.performed += OnClaim;
            for (int d = 0; d < DigitCount; d++) map.Digit(d).performed += _digitHandlers[d];
        }
        else
        {
            map.Submit.performed -= OnSubmit;
            map.ClaimWinnings.performed -= OnClaim;
            for (int d = 0; d < DigitCount; d++) map.Digit(d).performed -= _digitHandlers[d];
        }
    }

    private void OnSubmit(InputAction _) => SubmitPressed?.Invoke();

    private void OnClaim(InputAction _) => ClaimWinningsPressed?.Invoke();
}
