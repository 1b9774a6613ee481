using System.Text.Json;
using System.Text.Json.Serialization;

namespace OrvikApp.Core;

/// <summary>Which game modes an account may play. Every flag defaults to true.</summary>
public sealed class GameAccess
{
    public bool pv = true;
    public bool pv1 = true;
    public bool ro = true;
    public bool tl = true;
    public bool qz = true;
    public bool pv3 = true;

    /// <summary>Flags of games this list does not name, as the profile sent them.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? OtherFlags { get; set; }

    /// <summary>The symbol game needs both of its flags.</summary>
    public bool Tamsel => tl && qz;

    public bool AnyAllowed => pv || pv1 || ro || Tamsel || pv3;

    public static GameAccess AllowAll() => new();

    /// <summary>
    /// The parsed record only when the body really carries "gameAccess": a profile without the key
    /// may play every game, whatever the reader filled in.
    /// </summary>
    public static GameAccess FromJson(string? rawJson, GameAccess? parsed)
    {
        if (parsed is not null && !string.IsNullOrEmpty(rawJson) && rawJson.Contains("\"gameAccess\"", StringComparison.Ordinal))
            return parsed;
        return AllowAll();
    }

    /// <summary>
    /// One flag by its name in the profile. A flag the profile leaves out allows, like the named ones;
    /// one it sends as anything but true or false does not.
    /// </summary>
    public bool Allows(string flag) => flag switch
    {
        "pv" => pv,
        "pv1" => pv1,
        "ro" => ro,
        "tl" => tl,
        "qz" => qz,
        "pv3" => pv3,
        _ => OtherFlags is null || !OtherFlags.TryGetValue(flag, out var value) || value.ValueKind == JsonValueKind.True,
    };

    public bool IsAllowed(int gameMode) => gameMode switch
    {
        1 => pv1,
        2 => ro,
        3 => Tamsel,
        4 => pv3,
        _ => pv,
    };

    public override string ToString() => $"pv={pv} pv1={pv1} ro={ro} tamsel={Tamsel} pv3={pv3}";
}
