namespace Engine.Scenes;

/// <summary>A scene load in flight; done on the frame its scene has been built.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, bool background)
    {
        SceneName = sceneName;
        Background = background;
    }

    public string SceneName { get; }
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0.9f * (FramesWaited > 0 ? 1f : 0.5f);
    internal bool Background { get; }
    internal int FramesWaited { get; set; }
    public event Action<SceneLoad>? completed;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
