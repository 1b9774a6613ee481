namespace Engine.Ui;

public enum TextContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>Only the digits 0-9.</summary>
    DigitsOnly,
}
