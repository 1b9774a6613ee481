namespace OrvikApp.Brelko;

/// <summary>One chip placement, kept so the last one can be taken back.</summary>
public readonly record struct PlacementRecord(string key, int amount);
