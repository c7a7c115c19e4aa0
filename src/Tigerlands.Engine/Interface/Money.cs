using System.Globalization;

namespace Tigerlands.Engine.Interface;

/// <summary>Money texts: the whole amount with the current culture's digit grouping ("n0").</summary>
public static class Money
{
    public static string Format(long amount) => amount.ToString("n0", CultureInfo.CurrentCulture);

    public static string Format(long amount, IFormatProvider culture) => amount.ToString("n0", culture);
}
