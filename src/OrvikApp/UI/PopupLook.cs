using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace OrvikApp.UI;

/// <summary>
/// The shared look of the terminal's dialogs: a dimmed screen, a rounded navy panel with a gold rim,
/// a gold title, the message, and large pill buttons.
/// </summary>
public static class PopupLook
{
    public const int DialogSortingOrder = 1000;

    public static readonly Color Dim = new(2, 6, 20, 200);
    public static readonly Color PanelTop = new(16, 32, 74);
    public static readonly Color Navy = new(10, 20, 52);
    public static readonly Color Gold = new(226, 184, 72);
    public static readonly Color GoldDark = new(150, 108, 28);
    public static readonly Color Ink = new(12, 16, 32);
    public static readonly Color Text = new(236, 240, 250);

    /// <summary>The popup's object with its overlay layer under <paramref name="parent"/>.</summary>
    public static (GameObject Go, UiCanvas Canvas) CreateRoot(string name, GameObject? parent, int sortingOrder = DialogSortingOrder)
    {
        var go = new GameObject(name, parent);
        var canvas = go.AddComponent<UiCanvas>();
        canvas.sortingOrder = sortingOrder;
        return (go, canvas);
    }

    /// <summary>A full-screen dimmer that also swallows every click meant for the screen below.</summary>
    public static Element Dimmer(Element root)
    {
        var dimmer = new Element("Dimmer");
        Fill(dimmer);
        dimmer.Style.BackgroundColor = Dim;
        dimmer.Style.Opacity = 0f;
        root.Add(dimmer);
        return dimmer;
    }

    /// <summary>The centred panel (on a full-screen, click-through holder).</summary>
    public static Element Panel(Element root, float width, float height)
    {
        var holder = new Element("PanelHolder") { PickingMode = PickingMode.Ignore };
        Fill(holder);
        holder.Style.JustifyContent = Justify.Center;
        holder.Style.AlignItems = Align.Center;
        root.Add(holder);

        var panel = new Element("Panel");
        var s = panel.Style;
        s.Width = width;
        s.Height = height;
        s.BackgroundColor = Navy;
        s.BorderColor = Gold;
        s.BorderWidth = 4f;
        s.BorderRadius = 32f;
        s.SetPadding(36f);
        s.FlexDirection = FlexDirection.Column;
        s.AlignItems = Align.Center;
        s.JustifyContent = Justify.SpaceBetween;
        s.SetTransformOrigin(Length.Percent(50), Length.Percent(50));
        s.Scale = System.Numerics.Vector2.Zero;
        holder.Add(panel);

        // A lighter band under the title gives the panel some depth.
        var band = new Element("PanelBand") { PickingMode = PickingMode.Ignore };
        band.Style.Position = Position.Absolute;
        band.Style.Left = 4f;
        band.Style.Right = 4f;
        band.Style.Top = 4f;
        band.Style.Height = 104f;
        band.Style.BackgroundColor = PanelTop;
        band.Style.BorderRadius = 28f;
        panel.Add(band);
        return panel;
    }

    public static Label Title(Element panel, string text)
    {
        var title = new Label(text) { Name = "PopupTitle", PickingMode = PickingMode.Ignore };
        title.Style.FontSize = 46f;
        title.Style.FontWeight = FontWeight.Bold;
        title.Style.Color = Gold;
        title.Style.TextAlign = TextAlign.Center;
        title.Style.VerticalAlign = VerticalAlign.Middle;
        title.Style.Height = 64f;
        panel.Add(title);
        return title;
    }

    public static Label Message(Element panel, string text)
    {
        var message = new Label(text) { Name = "PopupMessage", PickingMode = PickingMode.Ignore };
        var s = message.Style;
        s.FontSize = 34f;
        s.Color = Text;
        s.TextAlign = TextAlign.Center;
        s.VerticalAlign = VerticalAlign.Middle;
        s.WhiteSpace = WhiteSpace.Normal;
        s.FlexGrow = 1f;
        s.Width = Length.Percent(100);
        s.MarginTop = 12f;
        s.MarginBottom = 12f;
        panel.Add(message);
        return message;
    }

    public static Element ButtonRow(Element panel)
    {
        var row = new Element("Buttons") { PickingMode = PickingMode.Ignore };
        row.Style.FlexDirection = FlexDirection.Row;
        row.Style.JustifyContent = Justify.Center;
        row.Style.Width = Length.Percent(100);
        panel.Add(row);
        return row;
    }

    /// <summary>A large pill button: gold for the main action, navy with a gold rim for the other.</summary>
    public static Button Button(Element row, string name, string text, bool primary)
    {
        var button = new Button(text) { Name = name };
        var s = button.Style;
        // Grows with its text (RECONNECT is wider than YES) but never below the common size.
        s.MinWidth = 260f;
        s.PaddingLeft = 36f;
        s.PaddingRight = 36f;
        s.Height = 96f;
        s.MarginLeft = 20f;
        s.MarginRight = 20f;
        s.BorderRadius = 48f;
        s.BorderWidth = 4f;
        s.BorderColor = primary ? GoldDark : Gold;
        s.BackgroundColor = primary ? Gold : Navy;
        s.Color = primary ? Ink : Gold;
        s.FontSize = 38f;
        s.FontWeight = FontWeight.Bold;
        s.SetTransformOrigin(Length.Percent(50), Length.Percent(50));
        s.Scale = System.Numerics.Vector2.Zero;
        row.Add(button);
        return button;
    }

    /// <summary>Stretches <paramref name="e"/> over its whole parent.</summary>
    public static void Fill(Element e)
    {
        e.Style.Position = Position.Absolute;
        e.Style.Left = 0f;
        e.Style.Top = 0f;
        e.Style.Right = 0f;
        e.Style.Bottom = 0f;
    }
}
