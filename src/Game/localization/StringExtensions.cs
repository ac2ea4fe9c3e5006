using System.Globalization;

namespace Veltrano.Quorvex;

/// <summary>Turns a text key into the text of the current language.</summary>
public static class StringExtensions
{
    /// <summary>The text for <paramref name="key"/> in the current runtime's language; the key itself when there is none.</summary>
    public static string Localize(this string key) => Localization.Current.Get(key);

    /// <summary>The localized text with its {0}, {1}… filled in.</summary>
    public static string Localize(this string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Localization.Current.Get(key), args);
}
