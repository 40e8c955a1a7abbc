/*
 * Builds the one set of serializer options that content values are read with, and the converters
 * it needs. Vectors and quaternions go through FloatArrayConverter, which takes its length and its
 * two conversion functions as arguments. ColorConverter accepts a string or hands an array on to a
 * FloatArrayConverter of its own. Malformed values end in a JsonException, which the template
 * parser turns into a FormatException naming the place.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The JSON settings of content files: fields included, exact names, unknown members refused, vectors as arrays.</summary>
public static class EngineJson
{
    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
        };
        // Enums are written by name, and read from a name or a number.
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new FloatArrayConverter<Vector2>(2, a => new Vector2(a[0], a[1]), v => [v.X, v.Y]));
        o.Converters.Add(new FloatArrayConverter<Vector3>(3, a => new Vector3(a[0], a[1], a[2]), v => [v.X, v.Y, v.Z]));
        o.Converters.Add(new FloatArrayConverter<Vector4>(4, a => new Vector4(a[0], a[1], a[2], a[3]), v => [v.X, v.Y, v.Z, v.W]));
        o.Converters.Add(new FloatArrayConverter<Quaternion>(4, a => new Quaternion(a[0], a[1], a[2], a[3]), v => [v.X, v.Y, v.Z, v.W]));
        o.Converters.Add(new ColorConverter());
        // Frozen because the instance is shared: a later change to it throws. The flag fills in
        // the default reflection resolver, without which freezing options that have none would
        // throw.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>
    /// Reads and writes T as exactly n numbers. For n = 3, [1, 2] leaves the loop with i = 2 and
    /// fails the count check, while [1, 2, 3, 4] fails inside the loop at the fourth item, before
    /// it could overrun the buffer.
    /// </summary>
    private sealed class FloatArrayConverter<T>(int n, Func<float[], T> make, Func<T, float[]> split) : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected an array of {n} numbers for {typeof(T).Name}");
            var values = new float[n];
            var i = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (i >= n || reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected {n} numbers for {typeof(T).Name}");
                values[i++] = reader.GetSingle();
            }
            if (i != n) throw new JsonException($"expected {n} numbers for {typeof(T).Name}");
            return make(values);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var f in split(value)) writer.WriteNumberValue(f);
            writer.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        private static readonly FloatArrayConverter<Color> s_array =
            new(4, a => new Color(a[0], a[1], a[2], a[3]), c => [c.R, c.G, c.B, c.A]);

        /// <summary>
        /// A string must satisfy TryParseHex; any other token goes to the array converter, which
        /// refuses all but four numbers in the order R, G, B, A.
        /// </summary>
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var text = reader.GetString() ?? "";
                return Color.TryParseHex(text, out var c) ? c : throw new JsonException($"\"{text}\" is not a #rrggbb[aa] colour");
            }
            return s_array.Read(ref reader, typeToConvert, options);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }
}
