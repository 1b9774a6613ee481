using Engine.Hosting;

namespace Engine.Ui;

/// <summary>Where the UI of the current engine world reports problems it survives (bad style values, missing assets, failing callbacks).</summary>
public static class UiLog
{
    /// <summary>Receives (isError, message); the program routes it to its log. Unset, or with no world current: messages are dropped.</summary>
    public static Action<bool, string>? Sink
    {
        get => EngineWorld.Current.UiLogSink;
        set => EngineWorld.Current.UiLogSink = value;
    }

    internal static void Warning(string message) => EngineWorld.Find()?.UiLogSink?.Invoke(false, "[UI] " + message);

    internal static void Error(string message) => EngineWorld.Find()?.UiLogSink?.Invoke(true, "[UI] " + message);
}
