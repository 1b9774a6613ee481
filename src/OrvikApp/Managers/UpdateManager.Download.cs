/*
 * Fetches an update file and hands back its path only once its SHA-256 matches the record.
 * Download first checks the link and the checksum's form, then prepares the folder, runs the
 * transfer while the dialog follows it frame by frame, and compares digests last. Failures are
 * shown through Fail and give null, so callers need only stop. The hash helpers also serve the
 * Windows install step, which checks the file again before starting it.
 */
using System.Globalization;
using System.Security.Cryptography;
using Engine.Net;
using Engine.Routines;
using OrvikApp.Interfaces;

namespace OrvikApp.Managers;

public sealed partial class UpdateManager
{
    /// <summary>
    /// Downloads the record's file into the download folder with progress in the dialog; the path of the
    /// verified file, or null after a failure (already shown and logged).
    /// </summary>
    public async Task<string?> Download(string? url, string fileName)
    {
        // The local keeps one record across the awaits, so the file is compared with the checksum
        // that was validated at the start.
        var info = m_Info;
        if (info is null) return null;
        if (!AppVersion.IsAllowedDownloadUrl(url))
        {
            UpdateLog.Write("[AppUpdate] refused the update link " + (url ?? "(none)") + ": only https from the product's servers is allowed");
            Fail("The update link is not allowed. Please try again later.");
            return null;
        }
        // Without a checksum nobody can tell what the download is: it is never installed.
        if (NormalizeHash(info.Sha256).Length != 64)
        {
            UpdateLog.Write("[AppUpdate] the record for " + info.Version + " has no valid sha256 (\"" + info.Sha256 + "\")");
            Fail("The update cannot be checked (its checksum is missing). Please try again later.");
            return null;
        }

        // Set only after the link and checksum have passed; the success path clears it just before
        // returning.
        m_Working = true;
        m_Popup?.SetButton("PLEASE WAIT", null);
        m_Popup?.SetStatus("Starting the download...");
        m_Popup?.SetProgress(0f);

        string folder = DownloadFolder;
        string path = Path.Combine(folder, fileName);
        try
        {
            PrivateFolder(folder);
            // A leftover of the same name from an earlier attempt goes before the new transfer
            // starts.
            TryDelete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail("There is no room to save the update: " + e.Message);
            return null;
        }

        // The null-forgiving mark leans on the link check above. The address is trimmed here, not
        // in the record.
        var download = UpdateDownload(url!.Trim(), path, "download");
        try
        {
            var token = DestroyCancellationToken;
            // The transfer is not awaited at once, so the loop can redraw the progress each frame
            // until it completes. Both share the destroy token, so destroying the manager cancels
            // them together.
            var transfer = download.RunAsync(token);
            while (!transfer.IsCompleted)
            {
                ShowProgress(download);
                await Wait.NextFrame(token);
            }
            // The task is already complete here; awaiting it yields the result or rethrows its
            // exception into the catches below.
            var result = await transfer;
            // Refused and TooSlow are handled before the general failure test because each has its
            // own message; IsSuccess alone could not tell them apart.
            if (result.Status == FileDownloadStatus.Refused)
            {
                UpdateLog.Write("[AppUpdate] download refused: " + result.Error);
                Fail("The update link is not allowed. Please try again later.");
                return null;
            }
            if (result.Status == FileDownloadStatus.TooSlow)
            {
                TryDelete(path);
                UpdateLog.Write("[AppUpdate] download given up: " + result.Error);
                Fail(string.Format(CultureInfo.InvariantCulture,
                    "The download was too slow ({0:F1} MB in {1:0} seconds) and was stopped. Check the internet connection and {2} RETRY.",
                    result.Bytes / 1048576.0, TooSlowSeconds(download), ActionWord.ToLowerInvariant()));
                return null;
            }
            if (!result.IsSuccess)
            {
                TryDelete(path);
                Fail("The download failed (" + result.Error + "). Check the internet connection and " + ActionWord.ToLowerInvariant() + " RETRY.");
                return null;
            }
            UpdateLog.Write(string.Format(CultureInfo.InvariantCulture, "[AppUpdate] downloaded {0} bytes from {1}", result.Bytes, url));

            m_Popup?.SetStatus("Checking the download...");
            // The digest arrives with the transfer result, so the file is not read a second time
            // here.
            if (!HashMatches(result.Sha256, info.Sha256))
            {
                TryDelete(path);
                UpdateLog.Write("[AppUpdate] sha256 of the download is " + result.Sha256 + ", the record names " + NormalizeHash(info.Sha256));
                Fail("The download is damaged. " + ActionWord + " RETRY.");
                return null;
            }
            m_Popup?.SetProgress(1f);
            m_Working = false;
            return path;
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
            // The manager is gone, so the dialog is left alone. A cancellation while it is still
            // alive matches neither catch and reaches the caller.
            return null;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Whatever was written so far is removed, so no unverified file stays under the final
            // name.
            TryDelete(path);
            Fail("The download failed: " + e.Message);
            return null;
        }
    }

    // The limit the download ran into: the stall time plus what the minimum rate allows for what came.
    private double TooSlowSeconds(FileDownload download) =>
        _stallTimeout.TotalSeconds + (_minDownloadBytesPerSecond > 0 ? download.BytesReceived / _minDownloadBytesPerSecond : 0);

    /// <summary>A transfer from the update servers: every hop checked against the allowed hosts, with this box's trust and limits.</summary>
    private FileDownload UpdateDownload(string url, string path, string what, long maxBytes = FileDownload.DefaultMaxBytes) => new(url, path)
    {
        CheckAddress = uri => AppVersion.IsAllowedDownloadHost(uri, AppVersion.ProductDomain, AppVersion.UpdateHosts)
            ? null
            : "the server sent the " + what + " on to " + uri.GetLeftPart(UriPartial.Path) + ", which is not allowed",
        StallTimeout = _stallTimeout,
        MinBytesPerSecond = _minDownloadBytesPerSecond,
        MaxBytes = maxBytes,
        ExtraRoots = _trustedRoots,
        Handler = _downloadHandler,
    };

    /// <summary>The file's SHA-256 as 64 upper-case hex digits, computed on a worker thread.</summary>
    public static Task<string> Sha256Hex(string path) => Task.Run(() =>
    {
        // Hashing from the stream avoids loading the whole package into memory.
        using var stream = File.OpenRead(path);
        return Convert.ToHexString(SHA256.HashData(stream));
    });

    /// <summary>Compares hex digests ignoring case, colons and spaces.</summary>
    public static bool HashMatches(string? actual, string? expected)
    {
        string a = NormalizeHash(actual);
        // The length test makes two missing digests unequal: null against null normalizes to two
        // empty strings, which would otherwise match.
        return a.Length == 64 && a == NormalizeHash(expected);
    }

    /// <summary>
    /// Null becomes an empty string, and "ab:cd 12" becomes "ABCD12". Upper case matches what
    /// Convert.ToHexString produces.
    /// </summary>
    public static string NormalizeHash(string? hash) =>
        (hash ?? "").Replace(":", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant();

    private void ShowProgress(FileDownload download)
    {
        // Keeps the bar and the percentage within 0 to 100 whatever the transfer reports.
        float p = Math.Clamp(download.Progress, 0f, 1f);
        m_Popup?.SetProgress(p);
        // Exact halves round to the even number: a progress of 0.125 is 12.5 and shows as 12%.
        // Bytes are divided by 1048576, so 5242880 shows as 5.0 MB.
        m_Popup?.SetStatus(string.Format(CultureInfo.InvariantCulture, "Downloading the update... {0}%   ({1:F1} MB)",
            Math.Round(p * 100.0, MidpointRounding.ToEven), download.BytesReceived / 1048576.0));
    }

    // Only this user may read what is downloaded before it is checked.
    private static void PrivateFolder(string folder)
    {
        // Unix file modes are not supported on Windows, so the folder is created there without
        // one.
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(folder, owner);
        // CreateDirectory leaves the mode of an existing folder unchanged, so it is set explicitly
        // to owner-only access (0700).
        File.SetUnixFileMode(folder, owner);
    }
}
