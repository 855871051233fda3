using System.Globalization;
using Concentric.Engine.Diagnostics;
using Concentric.Engine.Storage;

namespace Concentric.Game.Data;

/// <summary>
/// Dates in the store: written in the invariant round-trip form ("o"), read back tolerantly (that form,
/// then the device culture's and the invariant general forms that older saves used). A text that none
/// of them reads counts as no date, so a changed culture can neither throw nor swap day and month.
/// </summary>
public static class StoredDate
{
    /// <summary>The stored text of a local date and time.</summary>
    public static string ToText(DateTime value) => value.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date text; false for an empty or unreadable text.</summary>
    public static bool TryParse(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            if (value.Kind == DateTimeKind.Utc) value = value.ToLocalTime();
            return true;
        }
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out value)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out value);
    }

    /// <summary>The date stored under <paramref name="key"/>, or null when it is absent or unreadable (logged).</summary>
    public static DateTime? Read(string key)
    {
        var text = Preferences.GetString(key, "");
        if (TryParse(text, out var value)) return value;
        if (text.Length > 0) Log.Error($"stored date \"{key}\" = \"{text}\" is unreadable: taken as absent");
        return null;
    }

    /// <summary>Stores a date under <paramref name="key"/> in the round-trip form.</summary>
    public static void Write(string key, DateTime value) => Preferences.SetString(key, ToText(value));
}
