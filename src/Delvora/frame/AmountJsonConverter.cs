using System.Text.Json;
using System.Text.Json.Serialization;

namespace Delvora.Frame;

/// <summary>An amount in JSON as a number: the plain integer below 2^64, mantissa and exponent past it ("1.5e25").
/// A string holding an amount's text is read too.</summary>
public sealed class AmountJsonConverter : JsonConverter<Amount>
{
    public override Amount Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType switch
        {
            JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
            JsonTokenType.String => reader.GetString(),
            _ => null,
        };
        return Amount.TryParse(text, out var value) ? value : throw new JsonException("not an amount: " + text);
    }

    public override void Write(Utf8JsonWriter writer, Amount value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteRawValue(value.ToString(), skipInputValidation: true);
    }
}
