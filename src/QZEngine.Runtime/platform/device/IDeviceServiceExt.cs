namespace QZEngine.Runtime.Services;

/// <summary>Helpers over <see cref="IDeviceService"/>.</summary>
public static class IDeviceServiceExt
{
    /// <summary>The player-preference key of the account country.</summary>
    public const string GameAccountCountryKey = "__my_country";

    /// <summary>The player-preference key of the UI language.</summary>
    public const string LanguageKey = "__LANGUAGE__";

    public static bool IsEditor(this IDeviceService device) => device.IsWindowsEditor() || device.IsMacOSXEditor();

    public static void SetGameAccountCountry(this IDeviceService device, string country) => device.SetPlayerData(GameAccountCountryKey, country);

    /// <summary>The stored account country, or "" when none was stored.</summary>
    public static string GetGameAccountCountry(this IDeviceService device) => device.GetPlayerData(GameAccountCountryKey, "");
}
