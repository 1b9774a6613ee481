namespace OrvikApp.Printing;

/// <summary>The receipt roll every ticket is laid out for: 384 dots a line, barcodes kept inside the margins.</summary>
public static class ReceiptPaper
{
    public const int PrintableDots = 384;
    public const int BarcodeMaxDots = 360;
}
