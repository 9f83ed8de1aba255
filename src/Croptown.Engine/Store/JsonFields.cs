using System.Buffers;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Croptown.Engine;

/// <summary>Writes a plain record's public fields in declaration order and reads back what it wrote.</summary>
public static class JsonFields
{
    private static readonly JsonSerializerOptions plain = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals | JsonNumberHandling.AllowReadingFromString,
        IgnoreReadOnlyProperties = true,
        IgnoreReadOnlyFields = true,
    };

    private static readonly JsonSerializerOptions options = new(plain) { Converters = { new WholeNumbers() } };

    /// <summary>
    /// Lists of whole numbers written as the serializer writes them, but flat: its own list writer takes a
    /// frame array from the heap at every record. Read as the serializer reads them.
    /// </summary>
    private sealed class WholeNumbers : JsonConverter<List<int>>
    {
        public override List<int>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions _) =>
            JsonSerializer.Deserialize<List<int>>(ref reader, plain);

        public override void Write(Utf8JsonWriter writer, List<int> value, JsonSerializerOptions _)
        {
            writer.WriteStartArray();
            foreach (int n in value) writer.WriteNumberValue(n);
            writer.WriteEndArray();
        }
    }

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, options);

    /// <summary>
    /// Writes records as UTF-8 into one buffer kept from call to call, for a record saved again and again:
    /// the same text <see cref="ToJson{T}"/> gives, without a new string each time. One thread at a time.
    /// </summary>
    public sealed class Utf8Writer
    {
        private readonly ArrayBufferWriter<byte> buffer = new(4096);
        private readonly Utf8JsonWriter writer;

        public Utf8Writer() => writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = options.Encoder, Indented = options.WriteIndented });

        /// <summary>The record's text; valid until the next call.</summary>
        public ReadOnlySpan<byte> Write<T>(T record)
        {
            buffer.ResetWrittenCount();
            writer.Reset();
            JsonSerializer.Serialize(writer, record, options);
            return buffer.WrittenSpan;
        }
    }

    /// <summary>Reads a record; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, options) ?? throw new JsonException("The text holds null, not a record.");

    /// <summary>Reads a record, or gives the reason it cannot.</summary>
    public static bool TryFromJson<T>(string json, out T? record, out string error)
    {
        try
        {
            record = FromJson<T>(json);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            record = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads a record field by field, so one unreadable value costs that field alone: it keeps the
    /// record's default and is named in <paramref name="problems"/>. Fails (null, with the reason in
    /// <paramref name="error"/>) only when the text is not a JSON object at all. A number too large for
    /// its float field reads as the largest float of its sign: it is a number, only out of range, and
    /// not an infinity as the named literals are.
    /// </summary>
    public static T? FromJsonByField<T>(string json, List<string> problems, out string error) where T : class, new()
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the text holds {doc.RootElement.ValueKind}, not a record";
                return null;
            }
            var record = new T();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var field = typeof(T).GetField(member.Name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null || field.IsInitOnly) continue;
                try
                {
                    object? value = member.Value.Deserialize(field.FieldType, options);
                    if (value is float f && float.IsInfinity(f) && member.Value.ValueKind == JsonValueKind.Number)
                        value = f > 0f ? float.MaxValue : float.MinValue;
                    field.SetValue(record, value);
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    problems.Add($"'{member.Name}' is unreadable ({Short(member.Value.GetRawText())}); it keeps its default");
                }
            }
            error = "";
            return record;
        }
    }

    private static string Short(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";
}
