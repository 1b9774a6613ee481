using Engine.Logging;
using OrvikApp.UI;

namespace OrvikApp.Dash;

public sealed partial class DashManager
{
    /// <summary>The loading overlay's animation and its X; may be absent.</summary>
    public LoadingManager? _loadingManager;

    private CancellationTokenSource? _leaveLoading;
    private bool _leaveWired;

    /// <summary>
    /// Cancelled when the player leaves the loading overlay (X or Escape). Calls shown behind the
    /// overlay pass it on, so leaving stops them and their late replies change nothing.
    /// </summary>
    public CancellationToken LoadingLeaveToken => _leaveLoading?.Token ?? CancellationToken.None;

    private void ShowLoadingOverlay(bool visible)
    {
        if (!_leaveWired && _loadingManager is not null)
        {
            _loadingManager.LeaveRequested += LeaveLoading;
            _leaveWired = true;
        }
        if (visible && (_leaveLoading is null || _leaveLoading.IsCancellationRequested))
        {
            _leaveLoading?.Dispose();
            _leaveLoading = new CancellationTokenSource();
        }
        _loaddingPage?.SetActive(visible);
    }

    /// <summary>Stops what the overlay waits for and takes the overlay down.</summary>
    public void LeaveLoading()
    {
        if (_loaddingPage is null || !_loaddingPage.activeSelf) return;
        Log.Info("[DashManager] loading left by the player");
        _leaveLoading?.Cancel();
        _loaddingPage.SetActive(false);
    }

    private void UnwireLoading()
    {
        if (_leaveWired && _loadingManager is not null) _loadingManager.LeaveRequested -= LeaveLoading;
        _leaveWired = false;
        _leaveLoading?.Dispose();
        _leaveLoading = null;
    }
}
