using Engine.Ui;

namespace OrvikApp.Dash;

/// <summary>Small helpers the forms share: emptying fields and labels, focusing the first field.</summary>
internal static class FormFocus
{
    public static void Clear(params TextField?[] fields)
    {
        foreach (var f in fields)
            if (f is not null) f.Value = string.Empty;
    }

    public static void Clear(params Label?[] labels)
    {
        foreach (var l in labels)
            if (l is not null) l.Text = string.Empty;
    }

    /// <summary>Focuses the page's first field; before the page is in a live UI its Start tries again.</summary>
    public static void FocusFirst(TextField? field) => field?.Focus();
}
