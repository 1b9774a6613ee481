using System.Diagnostics.CodeAnalysis;

namespace OrvikApp.Dash;

/// <summary>Optional routing overrides, indexed by game mode; without it the built-in routing applies.</summary>
public sealed class GameModeConfig
{
    public GameModeSettings?[] modes = Array.Empty<GameModeSettings?>();

    public int Count => modes?.Length ?? 0;

    public bool TryGet(int index, [NotNullWhen(true)] out GameModeSettings? settings)
    {
        settings = index >= 0 && index < Count ? modes[index] : null;
        return settings is not null;
    }
}
