using OrvikApp.Tamsel;
using ZXing;
using ZXing.Common;

namespace Integration.Tests.Printing;

/// <summary>Reads a ticket's barcode the way an independent scanner app would: ZXing on the printed picture.</summary>
public static class BarcodeReading
{
    public static string? Decode(byte[] escPos)
    {
        var image = EscPosRenderer.Render(escPos);
        var source = new RGBLuminanceSource(image.ToRgba(), image.Width, image.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var reader = new BarcodeReaderGeneric { Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.CODE_128], TryHarder = true } };
        return reader.Decode(source)?.Text;
    }
}
