namespace Nalbo.Printing;

/// <summary>A named IPP attribute with its value tag and one or more values.</summary>
internal sealed class IppAttribute(string name, byte tag, params object[] values)
{
    public string Name { get; } = name;
    public byte Tag { get; } = tag;
    public List<object> Values { get; } = [.. values];
}
