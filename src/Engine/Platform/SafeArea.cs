namespace Engine.Platform;

/// <summary>The part of the screen not covered by notches or system bars, in pixels from the top-left.</summary>
public readonly record struct SafeArea(float X, float Y, float Width, float Height);
