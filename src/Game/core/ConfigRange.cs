using System.Globalization;
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>Checks the numbers of a configuration file against what each may be: one warning per number out of range.</summary>
internal readonly struct ConfigRange(string source)
{
    /// <summary><paramref name="value"/> when it is in [<paramref name="min"/>, <paramref name="max"/>], else <paramref name="fallback"/> with a warning.</summary>
    public T Check<T>(string key, T value, T min, T max, T fallback) where T : struct, INumber<T>, IMinMaxValue<T> =>
        Holds(key, value, min, max, $"the default {Text(fallback)} is used") ? value : fallback;

    /// <summary>Whether <paramref name="value"/> is in range; when not, one warning naming the key and saying <paramref name="then"/>.</summary>
    public bool Holds<T>(string key, T value, T min, T max, string then) where T : struct, INumber<T>, IMinMaxValue<T>
    {
        if (value >= min && value <= max) return true;
        var allowed = min == T.MinValue ? $"at most {Text(max)}" : max == T.MaxValue ? $"at least {Text(min)}" : $"from {Text(min)} to {Text(max)}";
        EngineLog.Warning($"The configuration \"{source}\": {key} is {Text(value)}, which is not {allowed}; {then}.");
        return false;
    }

    private static string Text<T>(T v) where T : INumber<T> => v.ToString(null, CultureInfo.InvariantCulture);
}
