/*
 * Parses a JSON asset description and reads its fields by type. Parse yields the document; the
 * typed readers go through Required, which checks presence, then check the value's kind, so a
 * malformed description ends in InvalidDataException.
 */
using System.Text.Json;

namespace Lanesplit.Overlay;

/// <summary>Reads the fields of the asset descriptions with errors that name the file and the field.</summary>
internal static class JsonFields
{
    /// <summary>
    /// The caller must dispose the returned document. A failure to open the file passes through
    /// unwrapped.
    /// </summary>
    public static JsonDocument Parse(IAssetSource source, string path)
    {
        using var stream = source.Open(path);
        try
        {
            return JsonDocument.Parse(stream);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"'{source.Describe(path)}' is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// A field holding JSON null counts as present here; the typed readers then refuse it by kind.
    /// </summary>
    public static JsonElement Required(JsonElement obj, string field, string where)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(field, out var value))
            throw new InvalidDataException($"{where}: missing field '{field}'.");
        return value;
    }

    public static int Int(JsonElement obj, string field, string where)
    {
        var v = Required(obj, field, where);
        // The kind is tested first because TryGetInt32 throws on non-numbers; 1.5 or 3000000000
        // makes it return false.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new InvalidDataException($"{where}: field '{field}' must be an integer.");
        return n;
    }

    /// <summary>
    /// Only an absent field gives the fallback; a present one of the wrong type still throws.
    /// </summary>
    public static int OptionalInt(JsonElement obj, string field, int fallback, string where) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(field, out _) ? Int(obj, field, where) : fallback;

    public static string String(JsonElement obj, string field, string where)
    {
        var v = Required(obj, field, where);
        if (v.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{where}: field '{field}' must be a text.");
        return v.GetString()!;
    }

    /// <summary>
    /// The list is a view into the document, so enumerate it before disposal.
    /// </summary>
    public static JsonElement Array(JsonElement obj, string field, string where)
    {
        var v = Required(obj, field, where);
        if (v.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{where}: field '{field}' must be a list.");
        return v;
    }
}
