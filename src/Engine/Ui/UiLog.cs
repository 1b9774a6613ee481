namespace Engine.Ui;

/// <summary>Where the UI reports problems it survives (bad style values, missing assets, failing callbacks).</summary>
public static class UiLog
{
    /// <summary>Receives (isError, message); the program routes it to its log. Unset: messages are dropped.</summary>
    public static Action<bool, string>? Sink { get; set; }

    internal static void Warning(string message) => Sink?.Invoke(false, "[UI] " + message);

    internal static void Error(string message) => Sink?.Invoke(true, "[UI] " + message);
}
