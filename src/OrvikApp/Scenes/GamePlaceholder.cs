using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Managers;

using OrvikApp.Dash;
using OrvikApp.Lobby.Art;
namespace OrvikApp.Scenes;

/// <summary>
/// Stands in for a game table until the game is installed: shows which mode was chosen and offers
/// the game's exit with its confirmation, which returns to the lobby.
/// </summary>
public sealed class GamePlaceholder : Behaviour
{
    public GameModeEntry? _entry;
    public string _displayName = "";
    public Label? _nameText;
    public Label? _kindText;
    public Image? _emblem;
    public Button? _exitButton;

    private GS? _session;
    private SoundManager? _sound;

    /// <summary>The run's session (its exit confirmation) and sound player.</summary>
    public void Wire(GS session, SoundManager sound)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(sound);
        _session = session;
        _sound = sound;
    }

    protected override void Start()
    {
        if (_entry is null) throw new InvalidOperationException("the stand-in table was built without its catalog entry");
        if (_session is null || _sound is null) throw new InvalidOperationException("the stand-in table was built without its session and sound player");
        string name = _displayName.Length > 0 ? _displayName : _entry.Route.Name;
        if (_nameText is not null) _nameText.Text = name.ToUpperInvariant();
        if (_kindText is not null) _kindText.Text = _entry.Kind;
        if (_emblem is not null) _emblem.Texture = LobbyArtwork.Get(_entry.Emblem);
        if (_exitButton is not null) _exitButton.Clicked += OnExitClicked;
    }

    public void OnExitClicked()
    {
        _sound!.PlayClick();
        var popup = _session!.QuitPopupTemplate?.Instantiate<QuitPopup>(gameObject);
        if (popup is not null) popup.IsExit = true;
    }
}
