/*
 * Finds one platform's update record in the settings JSON and turns it into an AppUpdateInfo.
 * Parse accepts an object with a "data" array or a bare array, picks the entry by name and type,
 * and leaves the fields and fallback addresses to Build. Required adds the version comparison, so
 * its null means either no readable record or nothing newer.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using OrvikApp.Interfaces;

namespace OrvikApp.Managers;

/// <summary>Reads a platform's update record out of the backend's app settings.</summary>
public static class AppUpdateConfig
{
    public const string SettingName = "app_update";
    public const string DefaultWindowsInstallerArgs = "/SILENT /SP- /SUPPRESSMSGBOXES /NORESTART";

    /// <summary>The Android package on the product domain.</summary>
    public static string DefaultAndroidUrl => "https://" + AppVersion.ProductDomain + "/apks/Orvik.apk";

    /// <summary>The Windows setup program on the product domain.</summary>
    public static string DefaultWindowsUrl => "https://" + AppVersion.ProductDomain + "/apks/OrvikSetup.exe";

    /// <summary>The record for <paramref name="platform"/>, or null when there is none that can be read.</summary>
    public static AppUpdateInfo? Parse(string? settingsJson, string? platform)
    {
        if (string.IsNullOrEmpty(settingsJson) || string.IsNullOrEmpty(platform)) return null;
        JsonNode? root;
        try
        {
            // A leading byte order mark is removed because JsonNode.Parse rejects it in a string.
            root = JsonNode.Parse(settingsJson.TrimStart('\uFEFF'));
        }
        catch (JsonException)
        {
            return null;
        }

        JsonArray? list = root switch
        {
            JsonObject o => o["data"] as JsonArray,
            JsonArray a => a,
            _ => null,
        };
        if (list is null) return null;

        foreach (var element in list)
        {
            if (element is not JsonObject record) continue;
            if (!string.Equals(Text(record["name"]), SettingName, StringComparison.OrdinalIgnoreCase)) continue;
            if (!string.Equals(Text(record["type"]), platform, StringComparison.OrdinalIgnoreCase)) continue;
            try
            {
                // The first entry with the right name and type decides: if its value is unusable
                // the result is null, and later duplicates are not tried.
                return Build(record["value"], platform);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>The record when it names a version newer than <paramref name="installedVersion"/>, else null.</summary>
    public static AppUpdateInfo? Required(string? settingsJson, string? platform, string? installedVersion)
    {
        var record = Parse(settingsJson, platform);
        return record is not null && AppVersion.IsNewer(record.Version, installedVersion) ? record : null;
    }

    /// <summary>A scalar as its text (the number 2 reads "2"); null, objects and arrays read as absent.</summary>
    public static string? Text(JsonNode? token)
    {
        // A number keeps its written form, so a version given as 1.10 without quotes reads "1.10"
        // and not "1.1".
        if (token is not JsonValue value) return null;
        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.Number => value.ToJsonString(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => null,
        };
    }

    private static AppUpdateInfo? Build(JsonNode? valueNode, string platform)
    {
        // The value may be an object or a string that itself holds JSON; the string is parsed a
        // second time, and a syntax error in it is caught in Parse.
        if (valueNode is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            valueNode = JsonNode.Parse(v.GetValue<string>());
        if (valueNode is not JsonObject value) return null;

        // Lower-casing with the invariant culture keeps "WINDOWS" equal to "windows" below, even
        // under a Turkish system culture with its dotless i.
        string key = platform.ToLower(CultureInfo.InvariantCulture);
        string version = (Text(value["version"]) ?? "").Trim();
        // Without a version there is nothing to compare, so the whole record counts as absent.
        if (version.Length == 0) return null;
        string? url = Text(value["url"])?.Trim();
        // A missing or blank address falls back to the product domain for Android and Windows; for
        // other platforms Url stays null.
        if (string.IsNullOrEmpty(url))
        {
            url = key switch
            {
                "android" => DefaultAndroidUrl,
                "windows" => DefaultWindowsUrl,
                _ => null,
            };
        }

        return new AppUpdateInfo
        {
            Platform = key,
            Version = version,
            Url = url,
            Message = Text(value["message"]) ?? "",
            Sha256 = (Text(value["sha256"]) ?? "").Trim(),
            Args = (Text(value["args"]) ?? "").Trim(),
        };
    }
}
