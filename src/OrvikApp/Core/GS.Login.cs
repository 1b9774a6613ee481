using Engine.Logging;
using Engine.Platform;
using Engine.Storage;

namespace OrvikApp.Core;

public sealed partial class GS
{
    public const string LoginFileName = "login.json";

    // The token file is for this user's eyes only.
    private const UnixFileMode LoginFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static string LoginFilePath => Path.Combine(Platform.Current.PersistentDataPath, LoginFileName);

    /// <summary>Stores a new session (after a login or registration); it stays active in memory even if the file cannot be written.</summary>
    public void SaveLoginData(string email, string token)
    {
        isForceLogoutInProgress = false;
        hasExecutedForceLogout = false;

        _loginData ??= new LoginData();
        _loginData.email = email ?? "";
        _loginData.token = token ?? "";
        _savedLoginJson = BackendJson.Write(new LoginData { email = _loginData.email, token = _loginData.token });

        string path = LoginFilePath;
        try
        {
            AtomicFile.WriteAllText(path, _savedLoginJson, LoginFileMode);
            Log.Info("LOGIN DATA SAVED TO LOCAL STORAGE: " + path);
        }
        catch (Exception e)
        {
            Log.Error("FAILED TO SAVE LOGIN DATA TO LOCAL STORAGE: " + e.Message);
        }
        Log.Info("LOGIN LOCAL STORAGE PATH = " + path);
    }

    public void LoadLoginData()
    {
        _loginData ??= new LoginData();
        string path = LoginFilePath;
        // A write killed midway leaves a copy of the token beside the file.
        AtomicFile.ClearLeftovers(path);
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path);
                if (!BackendJson.TryParse<LoginData>(text, out var stored, out var error))
                    throw new FormatException(error);
                _savedLoginJson = text;
                _loginData.email = stored.email ?? "";
                _loginData.token = stored.token ?? "";
                Log.Info("LOGIN DATA LOADED FROM LOCAL STORAGE: " + path);
                return;
            }
        }
        catch (Exception e)
        {
            // The file is left as it is: the operator may want to look at it.
            Log.Error("FAILED TO LOAD LOGIN DATA FROM LOCAL STORAGE: " + e.Message);
        }

        _savedLoginJson = "";
        _loginData.email = "";
        _loginData.token = "";
        Prefs.DeleteKey(PrefsKeys.LegacyToken);
        Prefs.Save();
        Log.Info("No saved login data found. Credentials cleared from memory.");
    }

    /// <summary>Forgets the stored login. Callers close the global connection first.</summary>
    public void ClearLoginData()
    {
        _loginData ??= new LoginData();
        _savedLoginJson = "";
        _loginData.email = "";
        _loginData.token = "";

        string path = LoginFilePath;
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                Log.Info("LOGIN DATA DELETED FROM LOCAL STORAGE: " + path);
            }
        }
        catch (Exception e)
        {
            Log.Error("FAILED TO DELETE LOGIN DATA FROM LOCAL STORAGE: " + e.Message);
        }
        Prefs.DeleteKey(PrefsKeys.LegacyToken);
        Prefs.Save();
    }
}
