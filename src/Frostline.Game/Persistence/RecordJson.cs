using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Frostline.Game.Persistence;

/// <summary>
/// The JSON rules of saved records. Other builds read and write these files, so the text is fixed:
/// only public, writable instance fields, by their declared names, base class first and then in
/// declaration order; absent values written as null; enumerations by name, read leniently;
/// non-ASCII text kept as UTF-8 (only quotes, backslashes, control characters and the few
/// characters the runtime's relaxed encoder refuses are escaped).
/// </summary>
public static class RecordJson
{
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static readonly JsonSerializerOptions Compact = CreateOptions(indented: false);
    public static readonly JsonSerializerOptions Indented = CreateOptions(indented: true);

    /// <summary>UTF-8 without byte-order mark; invalid bytes throw instead of turning into replacement characters.</summary>
    public static Encoding Utf8 => strictUtf8;

    public static string Serialize<T>(T record, bool indented = false) =>
        JsonSerializer.Serialize(record, indented ? Indented : Compact);

    /// <summary>Reads a record; a null document is as wrong as a broken one.</summary>
    public static T Deserialize<T>(string json) where T : class =>
        JsonSerializer.Deserialize<T>(json, Compact) ?? throw new JsonException("The document holds no record");

    /// <summary>Reads a record from UTF-8 bytes; a leading byte-order mark is skipped.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8) where T : class
    {
        if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        return JsonSerializer.Deserialize<T>(utf8, Compact) ?? throw new JsonException("The document holds no record");
    }

    /// <summary>Text from UTF-8 bytes, strict; a leading byte-order mark is skipped.</summary>
    public static string DecodeText(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        return strictUtf8.GetString(utf8);
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepDeclaredFieldsInOrder);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.Strict,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new LenientEnumConverterFactory());
        options.MakeReadOnly();
        return options;
    }

    // The serializer lists properties before fields and derived members before inherited ones;
    // records are read by name but written in a fixed order, so rebuild that order here.
    private static void KeepDeclaredFieldsInOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var kept = info.Properties
            .Where(p => p.AttributeProvider is FieldInfo { IsInitOnly: false, IsStatic: false, IsPublic: true })
            .OrderBy(p => InheritanceDepth(((FieldInfo)p.AttributeProvider!).DeclaringType!))
            .ThenBy(p => ((FieldInfo)p.AttributeProvider!).MetadataToken)
            .ToList();
        info.Properties.Clear();
        var order = 0;
        foreach (var property in kept)
        {
            property.Order = order++;
            info.Properties.Add(property);
        }
    }

    private static int InheritanceDepth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }
}

/// <summary>
/// Enumerations as names. Reading never fails on a value: an unknown name, a number or any other
/// token reads as value 0, so a record from a newer build still loads.
/// </summary>
public sealed class LenientEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(LenientEnumConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class LenientEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String) return EnumNames.Parse<T>(reader.GetString());
            reader.Skip();
            return default;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteStringValue(EnumNames.Name(value));
    }
}
