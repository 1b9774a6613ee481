namespace Integration.Tests.Support;

/// <summary>How a <see cref="HouseTableRig"/> starts its terminal against the house.</summary>
/// <param name="DeviceId">The terminal's device id; the rig registers a new account on it.</param>
/// <param name="FolderPrefix">The start of the temporary data folder's name.</param>
public sealed record HouseRigOptions(string DeviceId, string FolderPrefix)
{
    /// <summary>Where the terminal finds the house when not at its own address (a proxy in front of it).</summary>
    public string? Url { get; init; }

    /// <summary>How long <see cref="HouseTableRig.Until"/> waits unless told otherwise.</summary>
    public double WaitSeconds { get; init; } = 15;

    /// <summary>The longest step one frame takes, however long it really took.</summary>
    public double MaxFrameSeconds { get; init; } = double.MaxValue;
}
