using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Styles;
using OrvikApp.Brelko;

namespace OrvikApp.BrelkoView;

/// <summary>The wheel-zoom switch: its button turns the spin's zoom on and off, and its look says which.</summary>
public sealed class WheelONOFF_TOOGLE : Behaviour
{
    /// <summary>Scene settings: the off and on looks, the button, the controller.</summary>
    public Element? _oFF;
    public Element? _oN;
    public Button? _toggleButton;
    public BrelkoManager? _brelkoManager;
    public bool startOn = true;

    public bool isONActive;

    protected override void Start()
    {
        isONActive = startOn;
        Apply();
        if (_toggleButton is not null) _toggleButton.Clicked += ToggleObjects;
    }

    protected override void OnDestroy()
    {
        if (_toggleButton is not null) _toggleButton.Clicked -= ToggleObjects;
    }

    public void ToggleObjects()
    {
        isONActive = !isONActive;
        Apply();
    }

    private void Apply()
    {
        if (_oFF is not null) _oFF.Style.Display = isONActive ? DisplayStyle.None : DisplayStyle.Flex;
        if (_oN is not null) _oN.Style.Display = isONActive ? DisplayStyle.Flex : DisplayStyle.None;
        _brelkoManager?.SetWheelZoomEnabled(isONActive);
    }
}
