/*
 * Checks the path from markup to screen: UiDocument parses XML and style sheets into an element
 * tree, a UiTestHost frame resolves styles, lays out and paints, and the tests read elements,
 * warnings and recorded draw commands. Files are loaded from a temporary assets folder that the
 * constructor fills and Dispose deletes. Gauge stands for an element type added from outside and
 * must be registered before markup using it is loaded. TinyPng builds the one image in memory.
 */
using Engine.Ui;
using Engine.Ui.Documents;
using Engine.Ui.Painting;
using Engine.Ui.Rendering;

namespace Engine.Tests.Ui;

public sealed class DocumentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each one a folder of
    /// its own and Dispose can delete it whole.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ui-doc-" + Guid.NewGuid().ToString("N"));

    public DocumentTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Screens"));
        Directory.CreateDirectory(Path.Combine(_dir, "Images"));
        File.WriteAllBytes(Path.Combine(_dir, "Images", "dot.png"), TinyPng());
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A custom element as a game would write one: attributes, custom style properties, a painter.</summary>
    private sealed class Gauge : Element
    {
        public override string TypeName => "Gauge";
        public string Label { get; set; } = "";
        public int Segments { get; set; }
        public float Ratio { get; set; }
        public bool Narrow { get; set; }
        public Color Tint { get; set; }
        public float Thickness { get; private set; } = 0.13f;

        public Gauge()
        {
            // The painter reads style and layout when it runs, not when it is assigned here, so it
            // uses the colour and size resolved by then.
            Paint = p =>
            {
                p.FillColor = ResolvedStyle.Color;
                p.FillRect(new RectF(0, 0, Layout.Width * Ratio, Layout.Height));
            };
            CustomStyleResolved += _ =>
            {
                // The value is limited to 0.03 to 0.45, so the sheet's 0.9 becomes 0.45. If the
                // property is missing or is no number, the present thickness stays.
                if (TryGetCustomProperty("--thickness", out float t))
                    Thickness = Math.Clamp(t, 0.03f, 0.45f);
            };
        }
    }

    /// <summary>
    /// Maps markup attributes to properties, with a fallback for those left out, such as 7
    /// segments. An unregistered tag would become a plain VisualElement with a warning, as Mystery
    /// does below.
    /// </summary>
    private static void RegisterGauge() => ElementFactory.Register("Gauge", a => new Gauge
    {
        Label = a.GetString("label", "none")!,
        Segments = a.GetInt("segments", 7),
        Ratio = a.GetFloat("ratio", 1f),
        Narrow = a.GetBool("narrow"),
        Tint = a.GetColor("tint", Color.White),
    });

    [Fact]
    public void Document_builds_the_tree_with_styles_custom_elements_and_attributes()
    {
        RegisterGauge();
        // The sheet and the document both sit in Screens, so their image paths climb one level to
        // reach Images. The inherited custom property --thickness is set on the stage and read by
        // the gauge inside it.
        File.WriteAllText(Path.Combine(_dir, "Screens", "stage.css"), """
            .stage { flex-direction: row; width: 400px; height: 100px; --thickness: 0.9; }
            #title { color: #00ff00; }
            .bar { background-image: url("../Images/dot.png"); }
            Gauge { color: #ff0000; width: 100px; height: 20px; }
            """);
        File.WriteAllText(Path.Combine(_dir, "Screens", "stage.xml"), """
            <Document xmlns:ui="Engine.Ui">
              <Style src="stage.css"/>
              <ui:VisualElement name="stage" class="stage  main" style="left: 10px; --tint: #123456">
                <Label name="title" text="Hello" picking-mode="Ignore"/>
                <Label name="body">Inline text</Label>
                <Button name="ok" text="OK" enabled="false" tooltip="Confirm"/>
                <TextField name="pin" password="true" max-length="4" content-type="digits" placeholder="PIN"/>
                <Image name="bar" class="bar" src="../Images/dot.png" scale-mode="scale-to-fit" fill-amount="0.25"/>
                <Gauge name="gauge" label="time" segments="12" ratio="0.5" narrow="true" tint="#ff000080"/>
                <Mystery name="odd"><Label name="inside" text="kept"/></Mystery>
              </ui:VisualElement>
            </Document>
            """);
        var host = new UiTestHost(assetsRoot: _dir);
        var doc = UiDocument.Load("Screens/stage.xml", host.System.Assets);
        host.Add(doc.Root);
        // Resolved styles, layout sizes and draw commands exist only after a frame, so it must
        // come before the asserts that read them.
        host.Frame();

        var stage = doc.Root.Q("stage")!;
        // The class attribute has two spaces between its names; they must not produce an empty
        // class.
        Assert.Equal(["stage", "main"], stage.Classes);
        Assert.Equal(Engine.Ui.Styles.Length.Px(10), stage.Style.Left);
        Assert.Equal(400, stage.Layout.Width);
        Assert.True(stage.TryGetCustomProperty("--tint", out Color tint));
        Assert.Equal(new Color(0x12, 0x34, 0x56), tint);

        var title = doc.Root.Q<Label>("title")!;
        Assert.Equal("Hello", title.Text);
        Assert.Equal(PickingMode.Ignore, title.PickingMode);
        Assert.Equal(new Color(0, 255, 0), title.ResolvedStyle.Color);
        Assert.Equal("Inline text", doc.Root.Q<Label>("body")!.Text);

        var ok = doc.Root.Q<Button>("ok")!;
        Assert.False(ok.EnabledSelf);
        Assert.Equal("Confirm", ok.Tooltip);

        var pin = doc.Root.Q<TextField>("pin")!;
        Assert.True(pin.IsPassword);
        Assert.Equal(4, pin.MaxLength);
        Assert.Equal(TextContentType.DigitsOnly, pin.ContentType);
        Assert.Equal("PIN", pin.Placeholder);

        var bar = doc.Root.Q<Image>("bar")!;
        // Two pixels is the width TinyPng writes, so this shows that the file was found and
        // decoded.
        Assert.Equal(2, bar.Texture!.Width);
        Assert.Equal(ScaleMode.ScaleToFit, bar.ScaleMode);
        Assert.Equal(0.25f, bar.FillAmount);
        Assert.NotNull(bar.ResolvedStyle.BackgroundImage);

        var gauge = doc.Root.Q<Gauge>("gauge")!;
        Assert.Equal(("time", 12, 0.5f, true), (gauge.Label, gauge.Segments, gauge.Ratio, gauge.Narrow));
        // The last pair of hex digits is alpha: 80 in hex is 128.
        Assert.Equal(new Color(255, 0, 0, 128), gauge.Tint);
        Assert.Equal(0.45f, gauge.Thickness);
        Assert.Same(gauge, doc.Root.Q<Element>(className: null, name: "gauge"));
        // The gauge's painter must produce the only triangle command, and its width is 100 x the
        // ratio 0.5 = 50.
        var tris = Assert.Single(host.Renderer.Commands, c => c.Kind == DrawCommandKind.Triangles);
        Assert.Equal(new Color(255, 0, 0), tris.Color);
        Assert.Equal(50, tris.Rect.Width, 3);

        // An unknown tag does not lose its content: it becomes a plain VisualElement, keeps its
        // children and leaves a warning.
        var odd = doc.Root.Q("odd")!;
        Assert.Equal("VisualElement", odd.TypeName);
        Assert.Equal("kept", odd.Q<Label>("inside")!.Text);
        Assert.Contains(doc.Warnings, w => w.Contains("Mystery", StringComparison.Ordinal));
    }

    [Fact]
    public void Query_finds_by_name_class_and_type()
    {
        var doc = UiDocument.Parse("""
            <Document>
              <VisualElement class="row"><Button name="b1" class="chip"/><Button name="b2" class="chip sel"/></VisualElement>
              <VisualElement class="row"><Label name="l1" class="chip"/></VisualElement>
            </Document>
            """);
        Assert.Equal(["b1", "b2", "l1"], doc.Root.Query(className: "chip").Select(e => e.Name));
        Assert.Equal(["b1", "b2"], doc.Root.Query<Button>(className: "chip").Select(e => e.Name));
        Assert.Equal("b2", doc.Root.Q<Button>(className: "sel")!.Name);
        // An element named b1 exists but is a Button; name and type must both match, so the result
        // is null.
        Assert.Null(doc.Root.Q<Label>("b1"));
        Assert.Equal(2, doc.Root.Query(className: "row").Count);
    }

    [Fact]
    public void Broken_markup_throws_and_missing_sheets_only_warn()
    {
        // Label is never closed, so the XML is not well formed and parsing throws; a missing
        // document file throws the same exception type.
        Assert.Throws<UiDocumentException>(() => UiDocument.Parse("<Document><Label></Document>"));
        var host = new UiTestHost(assetsRoot: _dir);
        Assert.Throws<UiDocumentException>(() => UiDocument.Load("Screens/none.xml", host.System.Assets));
        var doc = UiDocument.Parse("<Document><Style src=\"missing.css\"/><Label text=\"a\" style=\"width: huge\"/></Document>", host.System.Assets);
        // One warning comes from the missing sheet and one from the width that cannot be parsed.
        // The label is built in spite of both.
        Assert.Equal(2, doc.Warnings.Count);
        Assert.Equal("a", doc.Root.Q<Label>()!.Text);
    }

    [Fact]
    public void Painted_content_is_rebuilt_only_after_a_repaint_request()
    {
        var host = new UiTestHost();
        var e = host.Add(new Element());
        e.Style.SetText("position: absolute; width: 100px; height: 50px");
        int paints = 0;
        float ratio = 0.5f;
        e.Paint = p =>
        {
            paints++;
            p.FillColor = new Color(0, 0, 255);
            p.FillRect(new RectF(0, 0, 100 * ratio, 50));
        };
        // Five frames with nothing changed must call the painter once.
        host.Frames(5);
        Assert.Equal(1, paints);
        // The painter captures this variable, but the element cannot see it change, so the old
        // drawing stays until MarkDirtyRepaint is called.
        ratio = 1f;
        host.Frame();
        Assert.Equal(1, paints);
        e.MarkDirtyRepaint();
        host.Frame();
        Assert.Equal(2, paints);
        Assert.Equal(100, host.Renderer.Commands.Single(c => c.Kind == DrawCommandKind.Triangles).Rect.Width, 3);
        e.Style.Width = 80; // a new size repaints
        host.Frame();
        Assert.Equal(3, paints);
    }

    private static byte[] TinyPng()
    {
        // A 2 x 1 RGBA PNG (red, transparent), stored without compression.
        var raw = new byte[] { 0, 255, 0, 0, 255, 0, 0, 0, 0 };
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(ms, "IHDR", [0, 0, 0, 2, 0, 0, 0, 1, 8, 6, 0, 0, 0]);
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before z is read, because it writes its last block
            // and checksum on closing; leaveOpen keeps z usable after that.
            using (var deflate = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
                deflate.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk as length, type, data and checksum, with both numbers big-endian. The
    /// length counts the data alone, while the checksum covers type and data, so an empty chunk has
    /// length 0 but still a checksum over its type.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typeBytes, data));
        s.Write(crc);
    }

    /// <summary>
    /// Computes the CRC-32 that PNG uses over a followed by b, as if they were one array. The
    /// register starts with all bits set and is inverted at the end; without either step a decoder
    /// that verifies checksums would reject the chunk.
    /// </summary>
    private static uint Crc(byte[] a, byte[] b)
    {
        uint c = 0xFFFFFFFF;
        foreach (var x in a.Concat(b))
        {
            c ^= x;
            // Handles one bit per round: the register shifts right, and the polynomial is mixed in
            // only when the bit shifted out is 1.
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
