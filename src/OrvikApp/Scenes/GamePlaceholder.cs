using Engine.Scenes;
using Engine.Ui;
using OrvikApp.Core;
using OrvikApp.Dash;
using OrvikApp.Dash.Art;
using OrvikApp.Managers;

namespace OrvikApp.Scenes;

/// <summary>
/// Stands in for a game table until the game is installed: shows which mode was chosen and offers
/// the game's exit with its confirmation, which returns to the lobby.
/// </summary>
public sealed class GamePlaceholder : Behaviour
{
    public string _sceneName = "";
    public Label? _nameText;
    public Label? _kindText;
    public Image? _emblem;
    public Button? _exitButton;
    public GameModeConfig? _gameModeConfig;

    protected override void Start()
    {
        int mode = ModeShown();
        var route = GameModes.Find(mode);
        string name = _gameModeConfig is not null && _gameModeConfig.TryGet(mode, out var s) && s.DisplayName.Length > 0
            ? s.DisplayName
            : route?.Name ?? _sceneName;
        if (_nameText is not null) _nameText.Text = name.ToUpperInvariant();
        if (_kindText is not null) _kindText.Text = KindOf(mode);
        if (_emblem is not null) _emblem.Texture = LobbyArtwork.Get(LobbyArtwork.EmblemOf(mode));
        if (_exitButton is not null) _exitButton.Clicked += OnExitClicked;
    }

    /// <summary>The mode PLAY chose when it belongs to this scene, else the scene's first mode.</summary>
    private int ModeShown()
    {
        int played = DashManager.PlayedMode;
        if (GameModes.Find(played)?.Scene == _sceneName) return played;
        foreach (var route in GameModes.All)
            if (route.Scene == _sceneName) return route.Mode;
        return GameModes.Quendal;
    }

    private static string KindOf(int mode) => mode switch
    {
        GameModes.Quendal1 => "Wheel of ten · own channel",
        GameModes.Brelko => "Double-zero roulette",
        GameModes.Tamsel => "Twelve picture symbols",
        GameModes.Pomvex3 => "Wheel of ten · printed tickets",
        _ => "Wheel of ten",
    };

    public void OnExitClicked()
    {
        SoundManager.instance?.PlayClick();
        var popup = GS.instance?.QuitPopupTemplate?.Instantiate<QuitPopup>(gameObject);
        if (popup is not null) popup.IsExit = true;
    }
}
