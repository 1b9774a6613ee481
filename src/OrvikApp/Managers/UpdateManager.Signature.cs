using Engine.Net;
using OrvikApp.Interfaces;

namespace OrvikApp.Managers;

public sealed partial class UpdateManager
{
    /// <summary>The detached signature is served beside the package, under its name with this ending.</summary>
    public const string SignatureSuffix = ".sig";

    private const long MaxSignatureBytes = 16 * 1024;

    /// <summary>
    /// Fetches "&lt;package link&gt;.sig" beside the downloaded package, from a host the package may come from.
    /// A missing or failed signature is only logged: the installer refuses an unsigned package and says so.
    /// </summary>
    public async Task DownloadSignature(string? packageUrl, string packagePath)
    {
        string target = packagePath + SignatureSuffix;
        TryDelete(target);
        if (!Uri.TryCreate(packageUrl?.Trim(), UriKind.Absolute, out var package)) return;
        var url = new UriBuilder(package) { Path = package.AbsolutePath + SignatureSuffix }.Uri.AbsoluteUri;
        var download = UpdateDownload(url, target, "signature", MaxSignatureBytes);
        try
        {
            var result = await download.RunAsync(DestroyCancellationToken);
            if (result.IsSuccess) return;
            UpdateLog.Write("[AppUpdate] no signature from " + url + ": " + result.Error);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            UpdateLog.Write("[AppUpdate] no signature from " + url + ": " + e.Message);
        }
        TryDelete(target);
    }
}
