using System.Collections.Concurrent;

namespace Engine.Ui.Documents;

/// <summary>
/// Markup tags and how to build their elements. The built-in tags are registered from the start;
/// custom element types register theirs (<c>ElementFactory.Register("SevenSegmentDisplay", a => ...)</c>).
/// The loader applies the common attributes (name, class, style, ...) after the factory ran.
/// </summary>
public static class ElementFactory
{
    private static readonly ConcurrentDictionary<string, Func<ElementAttributes, Element>> _factories = new(StringComparer.Ordinal);

    static ElementFactory()
    {
        Register("VisualElement", _ => new Element());
        Register("Element", _ => new Element());
        Register("Label", a => new Label(a.GetString("text") ?? string.Empty));
        Register("Button", a => new Button(a.GetString("text") ?? string.Empty));
        Register("Image", CreateImage);
        Register("TextField", CreateTextField);
        Register("Toast", _ => new Toast());
        Register("SpriteGroup", _ => new SpriteGroup());
    }

    public static void Register(string tag, Func<ElementAttributes, Element> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        ArgumentNullException.ThrowIfNull(create);
        _factories[tag] = create;
    }

    public static bool IsRegistered(string tag) => _factories.ContainsKey(tag);

    /// <summary>Builds the element for <paramref name="tag"/>; null when the tag is unknown.</summary>
    public static Element? Create(string tag, ElementAttributes attributes) =>
        _factories.TryGetValue(tag, out var f) ? f(attributes) : null;

    private static Image CreateImage(ElementAttributes a)
    {
        var image = new Image(a.GetTexture("src") ?? a.GetTexture("image"))
        {
            ScaleMode = a.GetEnum("scale-mode", ScaleMode.StretchToFill),
            FillAmount = a.GetFloat("fill-amount", 1f),
            Tint = a.GetColor("tint", Rendering.Color.White),
        };
        return image;
    }

    private static TextField CreateTextField(ElementAttributes a)
    {
        var field = new TextField
        {
            IsPassword = a.GetBool("password", a.GetBool("is-password-field")),
            MaxLength = a.GetInt("max-length", 0),
            ContentType = a.GetString("content-type") is "digits" or "digits-only" or "integer" ? TextContentType.DigitsOnly : TextContentType.Standard,
            Placeholder = a.GetString("placeholder") ?? a.GetString("placeholder-text") ?? string.Empty,
        };
        if (a.GetString("mask-char") is { Length: 1 } mask)
            field.MaskChar = mask[0];
        field.SetValueWithoutNotify(a.GetString("value") ?? string.Empty);
        return field;
    }
}
