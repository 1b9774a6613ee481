using Engine.Logging;
using Engine.Scenes;

namespace OrvikApp.UI;

/// <summary>
/// A popup as a scene setting: a factory that builds the popup's object tree (with its UI layer)
/// under the screen that asks for it.
/// </summary>
public sealed class PopupTemplate
{
    private readonly Func<GameObject?, GameObject> _build;

    public PopupTemplate(string name, Func<GameObject?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new popup under <paramref name="parent"/>; null (logged) when building failed.</summary>
    public GameObject? Instantiate(GameObject? parent)
    {
        try
        {
            var go = _build(parent);
            if (parent is not null && go.parent != parent) go.SetParent(parent);
            return go;
        }
        catch (Exception e)
        {
            Log.Error($"[PopupTemplate] building '{Name}' failed: {e}");
            return null;
        }
    }

    /// <summary>Builds the popup and returns its component <typeparamref name="T"/>; null when either is missing.</summary>
    public T? Instantiate<T>(GameObject? parent) where T : class => Instantiate(parent)?.GetComponentInChildren<T>(includeInactive: true);

    public override string ToString() => Name;
}
