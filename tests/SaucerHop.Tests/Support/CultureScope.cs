using System.Globalization;

namespace SaucerHop.Tests.Support;

/// <summary>Runs the code of a <c>using</c> block under another current culture and puts the old one back.</summary>
public sealed class CultureScope : IDisposable
{
    readonly CultureInfo before = CultureInfo.CurrentCulture;

    public CultureScope(string culture) => CultureInfo.CurrentCulture = new CultureInfo(culture);

    public void Dispose() => CultureInfo.CurrentCulture = before;
}
