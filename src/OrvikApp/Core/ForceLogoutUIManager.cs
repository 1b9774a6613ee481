using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using Engine.Ui;
using OrvikApp.UI;

namespace OrvikApp.Core;

/// <summary>The forced-logout popup's five-second countdown; added to the popup when it is shown.</summary>
public sealed class ForceLogoutUIManager : Behaviour
{
    public const string TimeInfoTextName = "TimeInfoText (Legacy) (1)";
    public const int CountdownSeconds = 5;

    /// <summary>The countdown label; null when the popup has none.</summary>
    public TextElement? timeInfoText;

    private GS? _session;

    /// <summary>Starts the countdown that ends <paramref name="session"/>.</summary>
    public void Init(string message, GS session)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
        try
        {
            timeInfoText = FindLabel();
            if (timeInfoText is null) Log.Warning("TimeInfoText not found!");
        }
        catch (Exception e)
        {
            Log.Error("Error mapping UI Texts: " + e.Message);
        }
        StartRoutine(Countdown);
    }

    // Depth-first over the popup's layers (its own first, then those of child objects), children in order.
    private TextElement? FindLabel() => FindIn(gameObject);

    private static TextElement? FindIn(GameObject go)
    {
        var canvas = go.GetComponent<UiCanvas>();
        if (canvas is not null && FindIn(canvas.Root) is { } label) return label;
        foreach (var child in go.children)
            if (FindIn(child) is { } found) return found;
        return null;
    }

    private static TextElement? FindIn(Element e)
    {
        if (e.Name == TimeInfoTextName)
            return e as TextElement ?? e.Q<TextElement>();
        foreach (var child in e.Children)
            if (FindIn(child) is { } found) return found;
        return null;
    }

    private async Task Countdown(CancellationToken destroyed)
    {
        for (int i = CountdownSeconds; i >= 1; i--)
        {
            if (timeInfoText is not null) timeInfoText.Text = "LOG OUT IN " + i + "...";
            Log.Info("Tick: " + i);
            // Unscaled: a game may have slowed or stopped its clock, the logout must still come.
            await Wait.SecondsUnscaled(1f, destroyed);
        }
        Log.Info("5 Seconds passed. Firing native GS log out.");
        _session!.ExecuteForceLogout();
        Objects.Destroy(gameObject);
    }

    /// <summary>
    /// The forced-logout popup: fixed texts and the countdown label. GS shows it above everything and
    /// adds the countdown.
    /// </summary>
    public static PopupTemplate Template(string title = "LOGGED OUT",
        string message = "This account has just been signed in on another device.") =>
        new("ForceLogoutPopup", parent =>
        {
            var (go, canvas) = PopupLook.CreateRoot("ForceLogoutPopup", parent, GS.ForceLogoutSortingOrder);
            var root = canvas.Root;
            PopupLook.Dimmer(root).Style.Opacity = 1f;
            var panel = PopupLook.Panel(root, 900f, 480f);
            panel.Style.Scale = System.Numerics.Vector2.One;
            PopupLook.Title(panel, title);
            PopupLook.Message(panel, message);
            var countdown = new Label("LOG OUT IN " + CountdownSeconds + "...") { Name = TimeInfoTextName, PickingMode = PickingMode.Ignore };
            countdown.Style.FontSize = 44f;
            countdown.Style.FontWeight = Engine.Ui.Styles.FontWeight.Bold;
            countdown.Style.Color = PopupLook.Gold;
            countdown.Style.Height = 72f;
            panel.Add(countdown);
            return go;
        });
}
