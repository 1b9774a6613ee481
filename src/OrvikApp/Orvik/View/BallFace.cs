namespace Orvik.UI;

/// <summary>The face shown on the ball in the wheel's hub.</summary>
public enum BallFace
{
    SilverChest = 0,
    Gold = 1,
    BrownChest = 2,
    Man = 3,
}
