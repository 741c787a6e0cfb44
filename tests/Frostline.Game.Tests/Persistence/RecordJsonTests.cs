/*
 * Pins the JSON format of stored records and how strictly it is read, using SampleRecord as the
 * subject. Writing is checked against exact text in compact and indented form. Reading is lenient
 * about enumeration values, missing fields and unknown fields, but refuses wrong types, malformed
 * JSON and broken UTF-8.
 */
using System.Text;
using System.Text.Json;
using Frostline.Game.Persistence;

namespace Frostline.Game.Tests.Persistence;

public sealed class RecordJsonTests
{
    [Fact]
    public void A_record_is_written_as_compact_json_of_its_fields_base_first_in_declaration_order()
    {
        // Cyrillic and accented letters stay UTF-8; quotes, backslashes and control characters are
        // escaped; a character outside the basic plane is written as an escaped surrogate pair.
        const string expected =
            "{\"baseName\":\"base\",\"name\":\"Снег \\\"A\\\\B\\\"\\n\",\"count\":3,\"level\":-0.8,\"flag\":true," +
            "\"tags\":[\"é\",\"\\uD83D\\uDE00\"],\"kind\":\"Second\",\"optionalKind\":null}";

        // Properties and the readonly, static and private fields are absent from the text.
        // Enumerations are written by name, and a null field is written rather than left out.
        Assert.Equal(expected, RecordJson.Serialize(SampleRecord.Filled()));
    }

    [Fact]
    public void The_indented_form_holds_the_same_fields_in_the_same_order()
    {
        var record = SampleRecord.Filled();
        var indented = RecordJson.Serialize(record, indented: true);

        // Line ends are a bare \n with two spaces of indent, whatever the platform.
        Assert.StartsWith("{\n  \"baseName\": \"base\",\n  \"name\": ", indented);
        using var compact = JsonDocument.Parse(RecordJson.Serialize(record));
        using var readable = JsonDocument.Parse(indented);
        Assert.Equal(compact.RootElement.EnumerateObject().Select(p => p.Name), readable.RootElement.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Enum.Parse would accept "2" and "Second, Third"; here both give First, as does the bare
    /// number 2. The nested object shows that an odd value is skipped whole, since count after it
    /// is still read.
    /// </summary>
    [Theory]
    [InlineData("\"Third\"", SampleKind.Third)]
    [InlineData("\"Laser\"", SampleKind.First)]
    [InlineData("\"third\"", SampleKind.First)]
    [InlineData("\"2\"", SampleKind.First)]
    [InlineData("\"Second, Third\"", SampleKind.First)]
    [InlineData("2", SampleKind.First)]
    [InlineData("null", SampleKind.First)]
    [InlineData("{\"a\":[1,{}]}", SampleKind.First)]
    [InlineData("[\"Third\"]", SampleKind.First)]
    public void Enumerations_read_by_exact_name_and_anything_else_as_value_zero(string stored, SampleKind expected)
    {
        var record = RecordJson.Deserialize<SampleRecord>("{\"kind\":" + stored + ",\"count\":5}");

        Assert.Equal(expected, record.kind);
        Assert.Equal(5, record.count); // the reader went on after the odd value
    }

    [Fact]
    public void Reading_takes_fields_by_exact_name_keeps_fresh_values_for_missing_ones_and_ignores_the_rest()
    {
        var record = RecordJson.Deserialize<SampleRecord>(
            "{\"Count\":9,\"count\":4,\"unknown\":{\"deep\":[1]},\"Settable\":\"x\",\"fixedValue\":1,\"hidden\":5}");

        // "Count" differs in case and is ignored, so 4 wins over 9.
        Assert.Equal(4, record.count);
        Assert.Empty(record.tags);
        Assert.Null(record.Settable);
        // The JSON names fixedValue and hidden, yet both keep their initial values, because
        // members that are not written are not read either.
        Assert.Equal(7, record.fixedValue);
        Assert.Equal(2, record.Hidden);
    }

    /// <summary>
    /// The refused texts are roots that are not an object, values of the wrong type, a trailing
    /// comma, a comment, and content after the record. Unlike an enumeration, a bad number fails
    /// the whole read.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("{\"count\":\"4\"}")]
    [InlineData("{\"count\":4.5}")]
    [InlineData("{\"count\":null}")]
    [InlineData("{\"tags\":\"a\"}")]
    [InlineData("{\"count\":4,}")]
    [InlineData("{\"count\":4 /* note */}")]
    [InlineData("{\"count\":4}{}")]
    public void Text_that_is_not_a_record_of_the_type_is_refused(string json)
    {
        Assert.ThrowsAny<JsonException>(() => RecordJson.Deserialize<SampleRecord>(json));
    }

    [Fact]
    public void Bytes_are_read_as_strict_utf8_with_an_optional_byte_order_mark()
    {
        var json = Encoding.UTF8.GetBytes("{\"name\":\"Снег\"}");
        Assert.Equal("Снег", RecordJson.Deserialize<SampleRecord>(Encoding.UTF8.Preamble.ToArray().Concat(json).ToArray()).name);

        var broken = Encoding.UTF8.GetBytes("{\"name\":\"x\"}");
        // Index 9 is the x. The quote that follows cannot continue the sequence, so the bytes are
        // invalid UTF-8.
        broken[9] = 0xC3; // a lead byte without its continuation
        Assert.ThrowsAny<Exception>(() => RecordJson.Deserialize<SampleRecord>(broken));
        Assert.ThrowsAny<DecoderFallbackException>(() => RecordJson.DecodeText(broken));
    }
}
