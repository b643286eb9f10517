namespace SaucerHop.Platform;

/// <summary>A call made when a state's time passes <see cref="time"/>: the public method <see cref="method"/> of every component of the animated object.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string method, string? arg)
    {
        this.time = time; this.method = method; this.arg = arg;
        argString = new object[] { arg ?? "" };
        argInt = new object[] { int.TryParse(arg, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : (int)ParseFloat(arg) };
        argFloat = new object[] { ParseFloat(arg) };
        argDouble = new object[] { (double)ParseFloat(arg) };
        argBool = new object[] { string.Equals(arg, "true", StringComparison.OrdinalIgnoreCase) || (float.TryParse(arg, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var b) && b != 0) };
    }

    public float time { get; }
    public string method { get; }
    /// <summary>The argument as written, or null; converted to the method's parameter type (string, int, float, double or bool).</summary>
    public string? arg { get; }

    // Argument arrays boxed once, so firing an event does not allocate.
    readonly object[] argString, argInt, argFloat, argDouble, argBool;

    /// <summary>The arguments for a method with the given parameter type (null: no parameter).</summary>
    internal object[] Args(Type? parameter) =>
        parameter == null ? Array.Empty<object>()
        : parameter == typeof(string) ? argString
        : parameter == typeof(int) ? argInt
        : parameter == typeof(float) ? argFloat
        : parameter == typeof(double) ? argDouble
        : argBool;

    static float ParseFloat(string? s) =>
        float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 0f;

    public override string ToString() => arg == null ? $"{method}@{time}" : $"{method}({arg})@{time}";
}
