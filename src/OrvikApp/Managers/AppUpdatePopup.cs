/*
 * Builds and drives the modal update dialog. Create sets up a canvas, the template's elements and
 * this component; Build then finds the named parts, places them on the panel and adds the message,
 * version and status labels. The Set methods call Build first, so they need no earlier setup
 * beyond _root, and they skip parts that are absent. One click handler stays attached and runs
 * whatever action SetButton stored last.
 */
using Engine.Logging;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;
using OrvikApp.UI;

namespace OrvikApp.Managers;

/// <summary>
/// The modal dialog that blocks the terminal while an update is required: title, the server's message,
/// both versions, a progress bar, a status line and one button whose label and action follow the
/// update's state. It starts from a small template (panel, title, bar, button) and lays the rest out
/// itself the first time it is used.
/// </summary>
public sealed class AppUpdatePopup : Behaviour
{
    public const int SortingOrder = 32000;
    /// <summary>
    /// The reference area is 16:9, and the 720 by 360 panel fits inside it with a margin on each
    /// side.
    /// </summary>
    public const float ReferenceWidth = 1066.67f;
    public const float ReferenceHeight = 600f;
    public const float PanelWidth = 720f;
    public const float PanelHeight = 360f;

    public static readonly Color Gold = new(255, 217, 120);
    public static readonly Color ErrorRed = new(255, 115, 102);
    public static readonly Color Normal = Color.White;

    /// <summary>
    /// Build needs _root. The button and the fill may be assigned beforehand; Build looks them up
    /// by name only when they are null.
    /// </summary>
    public Element? _root;
    public Button? _updateButton;
    public Image? _progressBar;
    public Label? _progressText;

    private Label? _title;
    private Label? _message;
    private Label? _version;
    private Label? _status;
    private Element? _bar;
    private Action? _onButton;
    private bool _built;

    public Label? TitleLabel => _title;
    public Label? MessageLabel => _message;
    public Label? VersionLabel => _version;
    public Label? StatusLabel => _status;
    public Button? UpdateButton => _updateButton;
    public Image? ProgressFill => _progressBar;

    /// <summary>True when the bar exists and shows.</summary>
    public bool ProgressVisible => _bar is not null && _bar.Style.Display != DisplayStyle.None;

    /// <summary>
    /// The dialog in a full-screen layer "AppUpdateCanvas" under <paramref name="owner"/>, above the game
    /// screens and below the forced-logout popup, scaled so the whole reference area always fits.
    /// </summary>
    public static AppUpdatePopup Create(Func<Element> template, GameObject owner)
    {
        ArgumentNullException.ThrowIfNull(template);
        var go = new GameObject("AppUpdateCanvas", owner);
        // The object stays inactive until _root is set, so the component is not enabled
        // half-wired.
        go.SetActive(false);
        var canvas = go.AddComponent<UiCanvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.scaleMode = UiScaleMode.ScaleWithScreenSize;
        canvas.referenceResolution = new System.Numerics.Vector2(ReferenceWidth, ReferenceHeight);
        var root = template();
        root.Name = "AppUpdatePopup";
        canvas.Root.Add(root);
        var popup = go.AddComponent<AppUpdatePopup>();
        popup._root = root;
        go.SetActive(true);
        popup.Build();
        return popup;
    }

    /// <summary>The template: a panel with a title and the action button, and the bar frame with its fill.</summary>
    public static Element Template()
    {
        var root = new Element("AppUpdatePopup");
        root.Style.BackgroundColor = PopupLook.Dim;

        // Build finds the parts by the names "PopUp", "Title", "UpdateButton", "Pregressbar" and
        // "Image (1)", so both places must agree letter for letter.
        var panel = new Element("PopUp");
        var s = panel.Style;
        s.BackgroundColor = PopupLook.Navy;
        s.BorderColor = PopupLook.Gold;
        s.BorderWidth = 3f;
        s.BorderRadius = 22f;
        root.Add(panel);

        var title = new Label("UPDATE REQUIRED") { Name = "Title", PickingMode = PickingMode.Ignore };
        title.Style.Color = PopupLook.Gold;
        title.Style.FontWeight = FontWeight.Bold;
        title.Style.TextAlign = TextAlign.Center;
        title.Style.VerticalAlign = VerticalAlign.Middle;
        panel.Add(title);

        var button = new Button("UPDATE NOW") { Name = "UpdateButton" };
        var b = button.Style;
        b.BackgroundColor = PopupLook.Gold;
        b.BorderColor = PopupLook.GoldDark;
        b.BorderWidth = 3f;
        b.BorderRadius = 29f;
        b.Color = PopupLook.Ink;
        b.FontWeight = FontWeight.Bold;
        b.TextAlign = TextAlign.Center;
        b.VerticalAlign = VerticalAlign.Middle;
        panel.Add(button);

        var bar = new Element("Pregressbar") { PickingMode = PickingMode.Ignore };
        bar.Style.BackgroundColor = new Color(4, 10, 30);
        bar.Style.BorderColor = PopupLook.GoldDark;
        bar.Style.BorderWidth = 2f;
        bar.Style.BorderRadius = 11f;
        // Clips the square fill to the frame's rounded corners.
        bar.Style.Overflow = Overflow.Hidden;
        var fill = new Image(Texture.Solid(4, 4, PopupLook.Gold)) { Name = "Image (1)", PickingMode = PickingMode.Ignore };
        bar.Add(fill);
        root.Add(bar);
        return root;
    }

    public void SetInfo(string? title, string? message, string? versionLine)
    {
        Build();
        if (_title is not null) _title.Text = title ?? "";
        if (_message is not null) _message.Text = message ?? "";
        if (_version is not null) _version.Text = versionLine ?? "";
    }

    public void SetStatus(string? text, bool error = false)
    {
        Build();
        if (_status is null) return;
        _status.Text = text ?? "";
        // The colour is set on every call, so a normal status after an error turns white again.
        _status.Style.Color = error ? ErrorRed : Normal;
    }

    /// <summary>Null hides the bar; a value shows it filled to the value (clamped to 0..1).</summary>
    public void SetProgress(float? value)
    {
        Build();
        if (_bar is null) return;
        // Zero and null differ: 0 shows an empty bar, null hides it and leaves the fill as it was.
        // A value of 1.2 shows a full bar.
        _bar.Style.Display = value is null ? DisplayStyle.None : DisplayStyle.Flex;
        if (value is { } v && _progressBar is not null) _progressBar.FillAmount = Math.Clamp(v, 0f, 1f);
    }

    /// <summary>The label always changes; the button reacts only when <paramref name="onClick"/> is set.</summary>
    public void SetButton(string? label, Action? onClick)
    {
        Build();
        _onButton = onClick;
        if (_updateButton is null) return;
        _updateButton.Text = label ?? "";
        // Without an action the button is disabled and dimmed but still shows its label, so it can
        // carry a state text.
        _updateButton.Interactable = onClick is not null;
        _updateButton.Style.Opacity = onClick is null ? 0.6f : 1f;
    }

    public void Close()
    {
        // An object made by Create is recognised by its name and destroyed with its canvas; on any
        // other object only the elements are removed and the object itself stays. A new name in
        // Create must be repeated here.
        if (gameObject.name == "AppUpdateCanvas") Objects.Destroy(gameObject);
        else _root?.RemoveFromHierarchy();
    }

    protected override void OnDestroy()
    {
        if (_updateButton is not null) _updateButton.Clicked -= OnClicked;
    }

    /// <summary>
    /// The action is read at the moment of the click, so SetButton can swap it without attaching a
    /// handler again.
    /// </summary>
    private void OnClicked() => _onButton?.Invoke();

    private void Build()
    {
        // Without a root _built stays false, so a later call can still build. Once set, it keeps
        // the labels from being created twice and the click handler from being attached twice.
        if (_built || _root is null) return;
        _built = true;
        Stretch(_root);
        _root.BringToFront();

        var panel = _root.Q<Element>("PopUp");
        if (panel is null)
        {
            // After this return the labels and the bar remain null, and the Set methods pass over
            // them.
            Log.Warning("[AppUpdatePopup] the template has no panel \"PopUp\": the dialog is shown as it is");
            return;
        }
        // Left and top at 50 percent put the panel's corner at the centre of the screen; the
        // negative margins of 360 and 180 then move its middle there.
        panel.Style.Position = Position.Absolute;
        panel.Style.Left = Length.Percent(50);
        panel.Style.Top = Length.Percent(50);
        panel.Style.Width = PanelWidth;
        panel.Style.Height = PanelHeight;
        panel.Style.MarginLeft = -PanelWidth / 2;
        panel.Style.MarginTop = -PanelHeight / 2;

        _title = panel.Q<Label>("Title");
        if (_title is not null)
        {
            // The rows are laid out from the top without overlap, as heights above the panel's
            // centre: title 160 to 96, message 94 to 22, version 21 to -9, bar -25 to -47, status
            // -52 to -100, button -107 to -165. The panel ends at 180 and -180, so a taller row
            // means moving its neighbours.
            Place(_title, 0, 128, 680, 64);
            _title.Style.FontSize = 40f;
        }

        _message = CreateText(panel, "Message", 0, 58, 640, 72, 22f, Normal);
        _version = CreateText(panel, "Version", 0, 6, 640, 30, 19f, Gold);

        _bar = _root.Q<Element>("Pregressbar");
        if (_bar is not null)
        {
            // The bar sits in the panel's coordinates like the rest of the layout.
            panel.Add(_bar);
            Place(_bar, 0, -36, 460, 22);
            _progressBar ??= _bar.Q<Image>("Image (1)");
            if (_progressBar is not null)
            {
                Stretch(_progressBar);
                // Anything nested in the fill is hidden, so only the fill itself is drawn.
                foreach (var child in _progressBar.Children.ToList()) child.Style.Display = DisplayStyle.None;
                _progressBar.FillAmount = 0f;
            }
            // The bar stays hidden until SetProgress receives a value.
            _bar.Style.Display = DisplayStyle.None;
        }
        if (_progressText is not null) _progressText.Style.Display = DisplayStyle.None;

        _status = CreateText(panel, "Status", 0, -76, 660, 48, 17f, Normal);

        _updateButton ??= panel.Q<Button>("UpdateButton");
        if (_updateButton is not null)
        {
            // Adding the button to the panel makes it a direct child even if it was assigned from
            // elsewhere, because Place reckons in panel coordinates.
            panel.Add(_updateButton);
            Place(_updateButton, 0, -136, 250, 58);
            _updateButton.Style.FontSize = 24f;
            _updateButton.Clicked += OnClicked;
        }
    }

    private static Label CreateText(Element panel, string name, float x, float y, float width, float height, float size, Color color)
    {
        // Texts ignore the pointer, so they cannot take a click meant for the button.
        var label = new Label("") { Name = name, PickingMode = PickingMode.Ignore };
        var s = label.Style;
        s.FontSize = size;
        s.Color = color;
        s.TextAlign = TextAlign.Center;
        s.VerticalAlign = VerticalAlign.Middle;
        // A long server message wraps within the width, and what exceeds the height is still drawn
        // instead of being cut off.
        s.WhiteSpace = WhiteSpace.Normal;
        s.Overflow = Overflow.Visible;
        Place(label, x, y, width, height);
        panel.Add(label);
        return label;
    }

    // (x, y) is the element's centre relative to the panel's centre, y upwards.
    private static void Place(Element e, float x, float y, float width, float height)
    {
        // Turns a centre with y upwards into left and top edges with y downwards. The button at
        // (0, -136) sized 250 by 58 gets Left 360 + 0 - 125 = 235 and Top 180 + 136 - 29 = 287.
        var s = e.Style;
        s.Position = Position.Absolute;
        s.Left = PanelWidth / 2 + x - width / 2;
        s.Top = PanelHeight / 2 - y - height / 2;
        s.Width = width;
        s.Height = height;
    }

    /// <summary>
    /// Zero distance on all four sides makes the element fill its parent and follow its size.
    /// </summary>
    private static void Stretch(Element e)
    {
        var s = e.Style;
        s.Position = Position.Absolute;
        s.Left = 0f;
        s.Top = 0f;
        s.Right = 0f;
        s.Bottom = 0f;
    }
}
