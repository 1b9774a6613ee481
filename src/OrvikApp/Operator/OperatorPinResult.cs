namespace OrvikApp.Operator;

/// <summary>How a PIN try ended.</summary>
public enum OperatorPinResult
{
    Open,
    Wrong,
    Locked,
    NoPin,
}
