/*
 * Builds, encodes and decodes messages in IPP's binary form. Request and Add fill the operation
 * group, Encode writes header, groups, end tag and document, and Decode turns a response back into
 * the same group and attribute lists. Both directions use the same blocks of a two-byte length
 * followed by that many bytes. Values are held as int, bool, string or raw bytes, so readers must
 * test the type they get.
 */
using System.Buffers.Binary;
using System.Text;

namespace Nalbo.Printing;

/// <summary>One IPP request or response: the header, attribute groups and (for a request) the document.</summary>
internal sealed class IppMessage
{
    /// <summary>
    /// Tags below 0x10 mark groups and higher ones mark values; Decode tells them apart by this
    /// alone.
    /// </summary>
    public const byte OperationGroup = 0x01, JobGroup = 0x02, EndOfAttributes = 0x03, PrinterGroup = 0x04;
    public const byte Integer = 0x21, Boolean = 0x22, Enum = 0x23, Text = 0x41, Name = 0x42, Keyword = 0x44, Uri = 0x45;
    public const byte Charset = 0x47, Language = 0x48, MimeType = 0x49;

    /// <summary>
    /// The same two header bytes hold the operation in a request and the status in a response.
    /// </summary>
    public short Code { get; init; }
    public int RequestId { get; init; }
    public List<(byte Group, List<IppAttribute> Attributes)> Groups { get; } = [];

    public static IppMessage Request(short operation, int requestId)
    {
        var m = new IppMessage { Code = operation, RequestId = requestId };
        m.Groups.Add((OperationGroup, [
            new IppAttribute("attributes-charset", Charset, "utf-8"),
            new IppAttribute("attributes-natural-language", Language, "en"),
        ]));
        return m;
    }

    /// <summary>
    /// Writes into the first group, so the message must already have one, as those from Request do.
    /// Call order is the order on the wire.
    /// </summary>
    public IppMessage Add(string name, byte tag, params object[] values)
    {
        Groups[0].Attributes.Add(new IppAttribute(name, tag, values));
        return this;
    }

    /// <summary>The first value of an attribute in any group, or null.</summary>
    public object? First(string name) => Groups.SelectMany(g => g.Attributes).FirstOrDefault(a => a.Name == name)?.Values.FirstOrDefault();

    /// <summary>
    /// Keeps repeated groups apart, which matters when a reply holds one group per printer.
    /// </summary>
    public IEnumerable<List<IppAttribute>> GroupsOf(byte tag) => Groups.Where(g => g.Group == tag).Select(g => g.Attributes);

    public byte[] Encode(byte[]? document = null)
    {
        var s = new MemoryStream();
        // The header is version 2.0, the code and the request id: code 0x0002 with id 1 gives 02
        // 00 00 02 00 00 00 01.
        Span<byte> head = stackalloc byte[8];
        head[0] = 2;
        head[1] = 0;
        BinaryPrimitives.WriteInt16BigEndian(head[2..], Code);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], RequestId);
        s.Write(head);
        foreach (var (group, attributes) in Groups)
        {
            s.WriteByte(group);
            foreach (var a in attributes)
                for (int k = 0; k < a.Values.Count; k++)
                {
                    s.WriteByte(a.Tag);
                    // Only the first value carries the name; an empty name marks a further value
                    // of the same attribute. "requested-attributes" with two keywords is written
                    // as a block named with length 20, then one with length 0.
                    WriteBlock(s, k == 0 ? Encoding.UTF8.GetBytes(a.Name) : []);
                    WriteBlock(s, a.Values[k] switch
                    {
                        int i => BigEndian(i),
                        bool b => [b ? (byte)1 : (byte)0],
                        string t => Encoding.UTF8.GetBytes(t),
                        _ => throw new ArgumentException("unsupported IPP value"),
                    });
                }
        }
        s.WriteByte(EndOfAttributes);
        // The document follows the end tag directly, with no length of its own.
        if (document is not null) s.Write(document);
        return s.ToArray();
    }

    /// <summary>Reads a response; throws <see cref="FormatException"/> when it is cut short or malformed.</summary>
    public static IppMessage Decode(ReadOnlySpan<byte> data)
    {
        // The shortest message is the 8-byte header plus the end tag.
        if (data.Length < 9) throw new FormatException("IPP response too short");
        var m = new IppMessage { Code = BinaryPrimitives.ReadInt16BigEndian(data[2..]), RequestId = BinaryPrimitives.ReadInt32BigEndian(data[4..]) };
        int i = 8;
        List<IppAttribute>? group = null;
        IppAttribute? last = null;
        while (i < data.Length)
        {
            byte tag = data[i++];
            if (tag == EndOfAttributes) return m;
            if (tag < 0x10)
            {
                group = [];
                m.Groups.Add((tag, group));
                // Forgotten at each new group, so a nameless value cannot attach to an attribute
                // of the previous group.
                last = null;
                continue;
            }
            if (group is null || i + 2 > data.Length) throw new FormatException("IPP attribute outside a group");
            string name = Encoding.UTF8.GetString(ReadBlock(data, ref i));
            var raw = ReadBlock(data, ref i);
            // A value with an unknown tag or an unexpected length is kept as raw bytes instead of
            // failing the whole message.
            object value = tag switch
            {
                Integer or Enum when raw.Length == 4 => BinaryPrimitives.ReadInt32BigEndian(raw),
                Boolean when raw.Length == 1 => raw[0] != 0,
                >= 0x40 and < 0x60 => Encoding.UTF8.GetString(raw),
                _ => raw.ToArray(),
            };
            if (name.Length == 0 && last is not null) last.Values.Add(value);
            else group.Add(last = new IppAttribute(name, tag, value));
        }
        // Only the end tag returns a message, so data that merely runs out counts as cut short.
        throw new FormatException("IPP response without its end tag");
    }

    /// <summary>
    /// Moves i past the length and the block: a 9-byte block at 10 leaves it at 21. The result is a
    /// view into data, not a copy.
    /// </summary>
    private static ReadOnlySpan<byte> ReadBlock(ReadOnlySpan<byte> data, ref int i)
    {
        if (i + 2 > data.Length) throw new FormatException("IPP response cut short");
        int length = BinaryPrimitives.ReadUInt16BigEndian(data[i..]);
        i += 2;
        if (i + length > data.Length) throw new FormatException("IPP response cut short");
        var block = data.Slice(i, length);
        i += length;
        return block;
    }

    /// <summary>
    /// The length goes out high byte first: 300 is written as 01 2C.
    /// </summary>
    private static void WriteBlock(Stream s, byte[] bytes)
    {
        s.WriteByte((byte)(bytes.Length >> 8));
        s.WriteByte((byte)bytes.Length);
        s.Write(bytes);
    }

    private static byte[] BigEndian(int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, value);
        return b;
    }
}
