using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OrvikApp.Core;

/// <summary>
/// The reader and writer of the backend's records: fields by name, a missing key keeps the field's
/// default, and a JSON null where a string belongs reads as empty.
/// </summary>
public static class BackendJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new NullAsEmptyStringConverter() },
    };

    /// <summary>Parses <paramref name="json"/> as <typeparamref name="T"/>; false (with the reason) for anything else.</summary>
    public static bool TryParse<T>(string? json, [NotNullWhen(true)] out T? value, out string error) where T : class
    {
        value = null;
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty body";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            if (value is null) error = "body is null";
            return value is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    private sealed class NullAsEmptyStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? "" : reader.GetString() ?? "";

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
