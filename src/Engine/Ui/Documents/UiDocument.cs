/*
 * Builds an element tree from markup text and collects what went wrong on the way. Load finds and
 * reads the file, then Parse turns the text into XML and BuildChildren walks it depth first: the
 * factory makes each element, ApplyCommon sets the shared attributes, and the element joins its
 * parent before its own children are built. Style nodes become sheets on the element around them.
 * Problems that need not stop the build go into one warning list, which Parse logs at the end.
 */
using System.Xml;
using System.Xml.Linq;

namespace Engine.Ui.Documents;

/// <summary>
/// A markup file turned into an element tree (format in STYLES.md). Unknown tags become plain
/// elements and missing style sheets are skipped, each with a warning; a file that is not
/// well-formed XML throws <see cref="UiDocumentException"/>.
/// </summary>
public sealed class UiDocument
{
    private readonly List<string> _warnings = new();

    private UiDocument(string? path, DocumentRoot root)
    {
        Path = path;
        Root = root;
    }

    public string? Path { get; }

    public DocumentRoot Root { get; }

    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Loads a document from the assets folder.</summary>
    public static UiDocument Load(string assetPath, UiAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var file = assets.Resolve(assetPath, null) ?? throw new UiDocumentException($"document '{assetPath}' not found");
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (IOException ex)
        {
            throw new UiDocumentException($"document '{assetPath}' cannot be read: {ex.Message}", ex);
        }
        // Path becomes the resolved file, not assetPath; style sheet lookups and the factories'
        // attributes receive it.
        return Parse(text, assets, file);
    }

    public static UiDocument Parse(string markup, UiAssets? assets = null, string? path = null)
    {
        XDocument xml;
        try
        {
            // Line info must be kept here, or Where could only name the tag in a warning.
            xml = XDocument.Parse(markup, LoadOptions.SetLineInfo);
        }
        catch (XmlException ex)
        {
            throw new UiDocumentException($"{path ?? "document"}: {ex.Message}", ex);
        }
        var doc = new UiDocument(path, new DocumentRoot());
        var top = xml.Root!;
        // A Document or UXML element stands for Root itself, so its attributes land there. Any
        // other top element is wrapped to become a child: a lone Label gives a Root holding one
        // Label.
        if (top.Name.LocalName is "Document" or "UXML")
        {
            ApplyCommon(doc.Root, top, doc);
            doc.BuildChildren(doc.Root, top, assets);
        }
        else
            doc.BuildChildren(doc.Root, new XElement("Document", top), assets);
        foreach (var w in doc._warnings)
            UiLog.Warning(w);
        return doc;
    }

    private void BuildChildren(Element parent, XElement node, UiAssets? assets)
    {
        foreach (var child in node.Elements())
        {
            var tag = child.Name.LocalName;
            if (tag == "Style")
            {
                // The sheet goes on the parent, so it also covers siblings that come before the
                // Style node.
                AddStyle(parent, child, assets);
                continue;
            }
            // Keyed by local name: of two attributes that differ only in prefix, the later one
            // wins.
            var attrs = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var a in child.Attributes())
                if (!a.IsNamespaceDeclaration)
                    attrs[a.Name.LocalName] = a.Value;
            var attributes = new ElementAttributes(attrs, assets, Path);
            Element? element;
            try
            {
                element = ElementFactory.Create(tag, attributes);
            }
            catch (Exception ex)
            {
                _warnings.Add($"{Where(child)}: <{tag}> could not be built: {ex.Message}");
                element = null;
            }
            if (element is null)
            {
                // Null means an unknown tag or a factory that threw; the throw was reported in the
                // catch, so only the unknown tag is reported now.
                if (!ElementFactory.IsRegistered(tag))
                    _warnings.Add($"{Where(child)}: unknown element <{tag}>, using a plain element");
                element = new Element();
            }
            ApplyCommon(element, child, this);
            // Text between the tags counts only without child elements and when no text is set
            // yet: a Label around " Hi " gets "Hi", one with text="A" keeps "A".
            if (element is TextElement te && !child.HasElements && te.Text.Length == 0 && child.Value.Trim().Length > 0)
                te.Text = child.Value.Trim();
            parent.Add(element);
            BuildChildren(element, child, assets);
        }
    }

    private void AddStyle(Element parent, XElement node, UiAssets? assets)
    {
        // An empty src still hides path, and the node is then read as inline CSS.
        var src = (string?)node.Attribute("src") ?? (string?)node.Attribute("path");
        if (string.IsNullOrEmpty(src))
        {
            var inline = node.Value;
            if (inline.Trim().Length > 0)
                parent.AddStyleSheet(Styles.StyleSheet.Parse(inline, Path));
            return;
        }
        if (assets is null)
        {
            _warnings.Add($"{Where(node)}: style sheet '{src}' skipped (no assets folder)");
            return;
        }
        try
        {
            parent.AddStyleSheet(assets.LoadStyleSheet(src, Path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _warnings.Add($"{Where(node)}: style sheet '{src}' not loaded: {ex.Message}");
        }
    }

    /// <summary>
    /// Attributes with no case here pass without a warning, as they may belong to the factory, such
    /// as text or src.
    /// </summary>
    private static void ApplyCommon(Element e, XElement node, UiDocument doc)
    {
        foreach (var a in node.Attributes())
        {
            if (a.IsNamespaceDeclaration)
                continue;
            var v = a.Value;
            switch (a.Name.LocalName)
            {
                case "name": e.Name = v; break;
                case "class":
                    foreach (var c in v.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        e.AddClass(c);
                    break;
                case "style":
                    // A separate list lets each message get the node's location in front before it
                    // joins the document's warnings.
                    var warnings = new List<string>();
                    e.Style.SetText(v, warnings);
                    foreach (var w in warnings)
                        doc._warnings.Add($"{Where(node)}: {w}");
                    break;
                case "picking-mode":
                    e.PickingMode = v.Trim().Equals("ignore", StringComparison.OrdinalIgnoreCase) ? PickingMode.Ignore : PickingMode.Position;
                    break;
                case "tooltip": e.Tooltip = v; break;
                // Elements start enabled, so only a false value has to act.
                case "enabled": if (IsFalse(v)) e.SetEnabled(false); break;
                case "focusable": e.Focusable = !IsFalse(v); break;
                case "interactable": e.Interactable = !IsFalse(v); break;
                case "blocks-raycasts": e.BlocksRaycasts = !IsFalse(v); break;
            }
        }
    }

    /// <summary>
    /// Whatever is not one of these four words counts as true, even an empty value: " off " is
    /// false, "" is true.
    /// </summary>
    private static bool IsFalse(string v) => v.Trim() is "false" or "0" or "no" or "off";

    private static string Where(XElement node) =>
        node is IXmlLineInfo info && info.HasLineInfo() ? $"line {info.LineNumber}" : node.Name.LocalName;
}
