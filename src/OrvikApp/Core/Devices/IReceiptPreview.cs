namespace OrvikApp.Core;

/// <summary>Shows a receipt on screen (where there is no printer, or before printing).</summary>
public interface IReceiptPreview
{
    void Show(string receiptText);
}
