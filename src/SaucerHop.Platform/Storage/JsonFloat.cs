using System.Text.Json;

namespace SaucerHop.Platform;

/// <summary>
/// Floats in the game's JSON files (preferences, the save record): a number when finite, else
/// one of the strings "NaN", "Infinity" and "-Infinity", which JSON numbers cannot hold.
/// </summary>
public static class JsonFloat
{
    /// <summary>Writes the value: a number, or the name of a value that is no finite number.</summary>
    public static void Write(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>A string value that names a value no finite number can hold.</summary>
    public static bool TryName(JsonElement e, out float f)
    {
        f = 0;
        if (e.ValueKind != JsonValueKind.String) return false;
        if (e.ValueEquals("NaN")) f = float.NaN;
        else if (e.ValueEquals("Infinity")) f = float.PositiveInfinity;
        else if (e.ValueEquals("-Infinity")) f = float.NegativeInfinity;
        else return false;
        return true;
    }
}
