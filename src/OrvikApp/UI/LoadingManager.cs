using Engine.Hosting;
using Engine.Routines;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Styles;

namespace OrvikApp.UI;

/// <summary>An animated "Loading..." text; its overlay shows it while the overlay is enabled.</summary>
public sealed class LoadingManager : Behaviour
{
    public const float DotInterval = 0.4f;

    public Label? _loadingText;

    /// <summary>X in the corner; shown only while a screen lets the player leave (see <see cref="LeaveRequested"/>).</summary>
    public Button? _closeButton;

    private static readonly WorldLocal<LoadingManager?> _instanceSlot = new();

    public static LoadingManager? instance
    {
        get => _instanceSlot.Value;
        set => _instanceSlot.Value = value;
    }

    public bool loading;

    private CancellationTokenSource? _dots;

    /// <summary>
    /// X or Escape while the overlay is shown. The screen that put the overlay up stops its call and
    /// hides it; without a subscriber the X is not shown.
    /// </summary>
    public event Action? LeaveRequested;

    protected override void Awake()
    {
        instance = this;
        SetLabelShown(false);
    }

    protected override void Start()
    {
        if (_closeButton is not null) _closeButton.Clicked += RequestLeave;
    }

    protected override void OnEnable()
    {
        ShowLoading();
        if (_closeButton is not null) _closeButton.Style.Display = LeaveRequested is null ? DisplayStyle.None : DisplayStyle.Flex;
    }

    protected override void Update()
    {
        if (loading && Engine.Input.Input.GetKeyDown(Engine.Input.Key.Escape)) RequestLeave();
    }

    public void RequestLeave() => LeaveRequested?.Invoke();

    protected override void OnDisable() => HideLoading();

    protected override void OnDestroy()
    {
        _dots?.Cancel();
        if (instance == this) instance = null;
    }

    public void ShowLoading()
    {
        if (loading) return;
        loading = true;
        SetLabelShown(true);
        // A hide and a show within one step must not leave two animations running.
        _dots?.Cancel();
        _dots = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        var token = _dots.Token;
        StartRoutine(_ => Dots(token));
    }

    public void HideLoading()
    {
        loading = false;
        _dots?.Cancel();
        SetLabelShown(false);
    }

    private async Task Dots(CancellationToken token)
    {
        int count = 0;
        try
        {
            while (loading && !token.IsCancellationRequested)
            {
                count = count >= 3 ? 1 : count + 1;
                if (_loadingText is not null) _loadingText.Text = "Loading" + new string('.', count);
                // Hiding the dots is routine, not an error: the wait ends without throwing.
                await Wait.SecondsUnscaled(DotInterval, token).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Hidden or destroyed.
        }
    }

    private void SetLabelShown(bool shown)
    {
        if (_loadingText is not null) _loadingText.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
    }
}
