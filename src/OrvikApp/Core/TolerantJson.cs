/*
 * Supplies the JSON options and converters that turn loosely typed server payloads into plain C#
 * values. The scalar converters registered in Options settle null first, then pass the token to
 * ReadWhole, ReadNumber or ReadBool, which refuse it by throwing JsonException. NotNull and
 * Lenient are not registered there; they wrap single fields, apply their own rule and then read
 * the value through the same shared Options. Writing goes the other way with no tolerance:
 * numbers, booleans and nulls come out as ordinary JSON tokens.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OrvikApp.Core;

/// <summary>
/// Reads the live channel's payloads the way the server really writes them: a number may come as a
/// numeric string or a whole float, and a null counts as an absent key. A field the game uses with a
/// value it cannot use (text for a number, a fraction for a whole number) refuses the payload; a field
/// the game does not use is marked <see cref="Lenient{T}"/> and never refuses anything.
/// </summary>
public static class TolerantJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        // Key names must match in exact case, and nesting beyond 32 levels is refused. Converters
        // are matched by type, so int and int? each have their own entry; a type without one, such
        // as decimal, falls back on the library's converter, which refuses numeric strings.
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = false,
            MaxDepth = 32,
            Converters =
            {
                new Int32Converter(), new NullableInt32Converter(), new Int64Converter(), new NullableInt64Converter(),
                new SingleConverter(), new DoubleConverter(), new BooleanConverter(), new NullableBooleanConverter(),
                new Int32ArrayConverter(),
            },
        };
        // No resolver was set above, so this call must be told to fill in the default reflection
        // one; without that argument it would throw. Once frozen, the options can no longer be
        // changed by code that uses this shared instance.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    // ---- the readers (a failure throws JsonException) ----

    private static double ReadNumber(ref Utf8JsonReader reader)
    {
        // The finite check refuses a literal such as 1e999, which is valid JSON but overflows a
        // double to infinity.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out double d) && double.IsFinite(d)) return d;
        // The invariant culture keeps the point as decimal separator whatever the terminal's
        // locale. NumberStyles.Float accepts "12.5", " 7 " and "1e3" but not "1,000"; the texts
        // "NaN" and "Infinity" can parse, and the finite check then turns them away.
        if (reader.TokenType == JsonTokenType.String
            && double.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s))
            return s;
        throw new JsonException("not a number: " + reader.TokenType);
    }

    /// <summary>
    /// Reads a whole number between min and max, both included. With int limits, 5 returns at once,
    /// while 5.0 and "5" fail the integer test and get through as doubles; 5.5 fails the Floor
    /// comparison and 3000000000 the range, so both throw.
    /// </summary>
    private static long ReadWhole(ref Utf8JsonReader reader, long min, long max)
    {
        // Integer tokens are tried first because a double holds whole numbers exactly only up to
        // 2^53; a larger amount would lose its last digits on the other path.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long n) && n >= min && n <= max) return n;
        double d = ReadNumber(ref reader);
        if (d != Math.Floor(d) || d < min || d > max) throw new JsonException("not a whole number in range: " + d.ToString(CultureInfo.InvariantCulture));
        return (long)d;
    }

    /// <summary>
    /// Flags get no tolerance beyond null, which callers handle beforehand: 1, 0 and the text
    /// "true" are all refused.
    /// </summary>
    private static bool ReadBool(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new JsonException("not a boolean: " + reader.TokenType),
    };

    private sealed class Int32Converter : JsonConverter<int>
    {
        /// <summary>
        /// Passes a JSON null to Read, which turns it into 0.
        /// </summary>
        public override bool HandleNull => true;

        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? 0 : (int)ReadWhole(ref reader, int.MinValue, int.MaxValue);

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    /// <summary>
    /// Keeps null apart from 0, for fields where "no value" and "zero" mean different things.
    /// </summary>
    private sealed class NullableInt32Converter : JsonConverter<int?>
    {
        public override bool HandleNull => true;

        public override int? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? null : (int)ReadWhole(ref reader, int.MinValue, int.MaxValue);

        public override void Write(Utf8JsonWriter writer, int? value, JsonSerializerOptions options)
        {
            // HandleNull also sends null values here, so the null must be written explicitly.
            if (value is int v) writer.WriteNumberValue(v);
            else writer.WriteNullValue();
        }
    }

    // A null inside a list is no value at all: the list is refused, not read as a 0.
    private sealed class Int32ArrayConverter : JsonConverter<int[]>
    {
        /// <summary>
        /// HandleNull is not overridden here, so a null in place of the whole list gives a null
        /// array without reaching this method.
        /// </summary>
        public override int[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("not a list: " + reader.TokenType);
            var values = new List<int>();
            // Elements go straight to ReadWhole because Int32Converter would turn a null into 0.
            // The list [1, "2", 3.0] gives 1, 2, 3; a null or a nested list throws.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                values.Add((int)ReadWhole(ref reader, int.MinValue, int.MaxValue));
            return values.ToArray();
        }

        public override void Write(Utf8JsonWriter writer, int[] value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (int v in value) writer.WriteNumberValue(v);
            writer.WriteEndArray();
        }
    }

    private sealed class Int64Converter : JsonConverter<long>
    {
        public override bool HandleNull => true;

        public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? 0 : ReadWhole(ref reader, long.MinValue, long.MaxValue);

        public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class NullableInt64Converter : JsonConverter<long?>
    {
        public override bool HandleNull => true;

        public override long? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? null : ReadWhole(ref reader, long.MinValue, long.MaxValue);

        public override void Write(Utf8JsonWriter writer, long? value, JsonSerializerOptions options)
        {
            if (value is long v) writer.WriteNumberValue(v);
            else writer.WriteNullValue();
        }
    }

    private sealed class SingleConverter : JsonConverter<float>
    {
        public override bool HandleNull => true;

        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return 0f;
            double d = ReadNumber(ref reader);
            // Checked before the cast, since a double such as 1e39 would otherwise become an
            // infinite float without any error.
            if (d > float.MaxValue || d < float.MinValue) throw new JsonException("number out of range");
            return (float)d;
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class DoubleConverter : JsonConverter<double>
    {
        public override bool HandleNull => true;

        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? 0d : ReadNumber(ref reader);

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private sealed class BooleanConverter : JsonConverter<bool>
    {
        public override bool HandleNull => true;

        /// <summary>
        /// Null short-circuits to false, so ReadBool never sees it.
        /// </summary>
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType != JsonTokenType.Null && ReadBool(ref reader);

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
    }

    private sealed class NullableBooleanConverter : JsonConverter<bool?>
    {
        public override bool HandleNull => true;

        public override bool? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? null : ReadBool(ref reader);

        public override void Write(Utf8JsonWriter writer, bool? value, JsonSerializerOptions options)
        {
            if (value is bool v) writer.WriteBooleanValue(v);
            else writer.WriteNullValue();
        }
    }

    /// <summary>For a field the game cannot do without: a null counts as missing and refuses the payload.</summary>
    public sealed class NotNull<T> : JsonConverter<T>
    {
        /// <summary>
        /// Needed for reference types: without it the serializer would assign the null itself and
        /// the check in Read would be skipped. An absent key does not reach a converter at all, so
        /// only a written null is caught here.
        /// </summary>
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) throw new JsonException("a value the game needs is null");
            // Uses the shared Options rather than the caller's, so the tolerant number rules still
            // apply to the inner value.
            return JsonSerializer.Deserialize<T>(ref reader, Options);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value, Options);
    }

    /// <summary>
    /// For a field the game does not read: any value is taken when it can be, anything else (an object
    /// for a number, text for a flag) leaves the default, and the payload goes on.
    /// </summary>
    public sealed class Lenient<T> : JsonConverter<T>
    {
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Decided before T is looked at, so a T that is itself a list or an object also gets
            // its default.
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                // A converter must leave the reader on the last token of its value; Skip moves to
                // the matching closing bracket, so the next field is read from the right place.
                reader.Skip();
                return default;
            }
            if (typeof(T) == typeof(string))
            {
                // A string field keeps other scalars as their raw JSON text: 12.50 becomes "12.50"
                // and true becomes "true".
                object? text = reader.TokenType switch
                {
                    JsonTokenType.String => reader.GetString(),
                    JsonTokenType.Null => null,
                    _ => Encoding.UTF8.GetString(reader.ValueSpan),
                };
                return (T?)text;
            }
            try
            {
                // The reader is a struct, so this is an independent copy. Only single-token values
                // get this far, so the original already stands on the value's last token, whether
                // the attempt succeeds or throws.
                var copy = reader;
                return JsonSerializer.Deserialize<T>(ref copy, Options);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                return default;
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value, Options);
    }
}
