/*
 * Creates a fresh temporary folder before the base constructor starts the server with a state file
 * in it, and deletes that folder after stopping the server.
 */
namespace Integration.Tests.Support;

/// <summary>A house that keeps its state in a temporary folder, so sessions survive <see cref="HouseServer.Restart"/>.</summary>
public sealed class PersistentHouseServer : HouseServer
{
    public PersistentHouseServer() : this(NewStateFolder()) { }

    private PersistentHouseServer(string folder) : base(Path.Combine(folder, "house-state.json")) => Folder = folder;

    public string Folder { get; }

    private static string NewStateFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "nalbo-house-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    public override void Dispose()
    {
        // The server is stopped first, so it is not still using the state file while the folder is
        // deleted.
        base.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
