using Engine.Scenes;
using Engine.Ui;

namespace OrvikApp.Managers;

/// <summary>Gives a clickable control the click sound: primary-button clicks on a control that reacts.</summary>
public sealed class UIClickSound : Behaviour
{
    /// <summary>
    /// The style class of a control whose press plays a sound of its own (a chip, a coin): a
    /// generic click on it would be a second sound for one press.
    /// </summary>
    public const string OwnSoundClass = "own-sound";

    public Element? _target;
    private Element? _subscribed;
    private SoundManager? _player;

    /// <summary>Adds <paramref name="player"/>'s click to <paramref name="control"/>; the component lives on <paramref name="owner"/>.</summary>
    public static UIClickSound Attach(GameObject owner, Element control, SoundManager player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var sound = owner.AddComponent<UIClickSound>();
        sound._player = player;
        sound.SetTarget(control);
        return sound;
    }

    public void SetTarget(Element? control)
    {
        Unsubscribe();
        _target = control;
        if (isActiveAndEnabled) Subscribe();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        if (_target is null || _subscribed is not null) return;
        _target.Click += OnClick;
        _subscribed = _target;
    }

    private void Unsubscribe()
    {
        if (_subscribed is null) return;
        _subscribed.Click -= OnClick;
        _subscribed = null;
    }

    private void OnClick(PointerEvent e)
    {
        if (e.Button != 0 || _subscribed is not { } control) return;
        // Only a button has a selectable part; a disabled one stays silent.
        if (control is Button && !control.IsInteractive) return;
        if (control.HasClass(OwnSoundClass)) return;
        if (_player is { IsDestroyed: false } player) player.PlayClick();
    }
}
