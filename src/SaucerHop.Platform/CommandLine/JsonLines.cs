using System.Buffers;
using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SaucerHop.Platform;

/// <summary>
/// Writes one JSON object per line to a text writer: numbers as numbers (shortest form that
/// reads back the same), vectors and colours as arrays, engine objects as their names.
/// </summary>
public sealed class JsonLines
{
    static readonly JsonWriterOptions Options = new()
    {
        // Keep accents and punctuation readable ("Español", "'"): the output is for people and tests, not HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
    };
    const int MaxDepth = 8;

    readonly TextWriter output;
    readonly ArrayBufferWriter<byte> buffer = new(256);
    readonly Utf8JsonWriter json;
    char[] chars = new char[512];

    public JsonLines(TextWriter output)
    {
        this.output = output;
        json = new Utf8JsonWriter(buffer, Options);
    }

    /// <summary>The writer for the current line, between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public Utf8JsonWriter writer => json;

    public void Begin(int frame)
    {
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
    }

    public void End()
    {
        json.WriteEndObject();
        json.Flush();
        // Through a kept character buffer: a line a frame makes no string.
        var bytes = buffer.WrittenSpan;
        int need = Encoding.UTF8.GetMaxCharCount(bytes.Length) + 1;
        if (chars.Length < need) chars = new char[Math.Max(need, chars.Length * 2)];
        int n = Encoding.UTF8.GetChars(bytes, chars);
        chars[n++] = '\n';
        output.Write(chars, 0, n);
        buffer.ResetWrittenCount();
        json.Reset(buffer);
    }

    public void LogLine(LogEntry e)
    {
        Begin(e.frame);
        json.WriteString("log", Log.LevelName(e.level));
        json.WriteString("message", e.message);
        End();
    }

    public void LoadedLine(int frame, string scene)
    {
        Begin(frame);
        json.WriteString("loaded", scene);
        End();
    }

    /// <summary>Writes a watched value in its JSON form.</summary>
    public static void WriteValue(Utf8JsonWriter w, object? value, int depth = 0)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case EngineObject eo:
                // A destroyed object counts as missing (the overloaded == says so).
                if (eo == null) w.WriteNullValue();
                else if (eo is SceneObject o) w.WriteStringValue(o.name);
                else if (eo is Component c) w.WriteStringValue(c.name);
                else w.WriteStringValue(eo.ToString());
                break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case float f: WriteNumber(w, f); break;
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNullValue(); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short sh: w.WriteNumberValue(sh); break;
            case byte by: w.WriteNumberValue(by); break;
            case sbyte sb: w.WriteNumberValue(sb); break;
            case ushort us: w.WriteNumberValue(us); break;
            case uint ui: w.WriteNumberValue(ui); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case decimal m: w.WriteNumberValue(m); break;
            case char ch: w.WriteStringValue(ch.ToString()); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case Vector2 v2: w.WriteStartArray(); WriteNumber(w, v2.X); WriteNumber(w, v2.Y); w.WriteEndArray(); break;
            case Vector3 v3: WriteVector(w, v3); break;
            case Vector4 v4:
                w.WriteStartArray(); WriteNumber(w, v4.X); WriteNumber(w, v4.Y); WriteNumber(w, v4.Z); WriteNumber(w, v4.W); w.WriteEndArray();
                break;
            case Quaternion q: WriteAngle(w, q); break;
            case Color col: WriteColor(w, col); break;
            case IEnumerable list when depth < MaxDepth:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, depth + 1);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    public static void WriteNumber(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteNullValue();
    }

    /// <summary>
    /// A rotation as its z angle in degrees (0 up to 360), to a ten-thousandth of a degree:
    /// taking a quaternion apart carries float noise (180.00002 for a half turn).
    /// </summary>
    public static void WriteAngle(Utf8JsonWriter w, System.Numerics.Quaternion q)
    {
        double a = Math.Round((double)Rotations.ZAngle(q), AngleDecimals);
        w.WriteNumberValue(a >= 360 ? 0 : a);
    }

    /// <summary>Scaled time since start in seconds, to the microsecond (0.2 at frame 12, not 0.20000002).</summary>
    public static void WriteTime(Utf8JsonWriter w, double seconds) => w.WriteNumberValue(Math.Round(seconds, TimeDecimals));

    const int AngleDecimals = 4, TimeDecimals = 6;

    public static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray(); WriteNumber(w, v.X); WriteNumber(w, v.Y); WriteNumber(w, v.Z); w.WriteEndArray();
    }

    public static void WriteColor(Utf8JsonWriter w, Color c)
    {
        w.WriteStartArray(); WriteNumber(w, c.r); WriteNumber(w, c.g); WriteNumber(w, c.b); WriteNumber(w, c.a); w.WriteEndArray();
    }
}
