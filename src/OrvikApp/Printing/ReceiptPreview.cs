using Engine.Ui.Rendering;
using OrvikApp.Core;
using StbImageWriteSharp;

namespace OrvikApp.Tamsel;

/// <summary>
/// The on-screen receipt printer: renders a job's ESC/POS bytes as a 384-dot strip, saves it as a PNG
/// in the data folder and keeps it for the side panel. Printing a preview takes the place of a printer.
/// </summary>
public sealed class ReceiptPreview : IReceiptPreview
{
    public const string FileName = "receipt-preview.png";

    private readonly string _folder;
    private readonly Lock _fileLock = new();

    public ReceiptPreview(string dataFolder) => _folder = dataFolder;

    /// <summary>The last previewed receipt; null until one was printed. Main thread only.</summary>
    public Texture? Latest { get; private set; }

    public string? LatestJob { get; private set; }

    /// <summary>Where the last preview was saved.</summary>
    public string PngPath => Path.Combine(_folder, FileName);

    /// <summary>Raised on the main thread after <see cref="Latest"/> changed.</summary>
    public event Action? Changed;

    /// <summary>Renders and saves the preview; safe on a worker thread. Throws when the PNG cannot be written.</summary>
    public Rendered Render(string jobName, byte[] bytes)
    {
        var image = EscPosRenderer.Render(bytes);
        int height = Math.Max(1, image.Height);
        var rgba = image.ToRgba();
        // Two tickets bought in quick succession print side by side; their pictures take turns at the file.
        lock (_fileLock)
        {
            Directory.CreateDirectory(_folder);
            string temp = PngPath + ".tmp";
            using (var stream = File.Create(temp))
                new ImageWriter().WritePng(rgba, image.Width, height, ColorComponents.RedGreenBlueAlpha, stream);
            File.Move(temp, PngPath, overwrite: true);
        }
        return new Rendered(jobName, Texture.FromRgba(image.Width, height, rgba, FileName));
    }

    /// <summary>Shows a rendered receipt; main thread.</summary>
    public void Show(Rendered rendered)
    {
        Latest = rendered.Texture;
        LatestJob = rendered.JobName;
        Changed?.Invoke();
    }

    public sealed record Rendered(string JobName, Texture Texture);
}
