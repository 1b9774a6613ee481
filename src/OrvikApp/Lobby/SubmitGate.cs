using Engine.Timing;

namespace OrvikApp.Dash;

/// <summary>Lets one submit through per frame.</summary>
internal sealed class SubmitGate
{
    private int _lastFrame = -1;

    public bool TryPass()
    {
        if (_lastFrame == Time.frameCount) return false;
        _lastFrame = Time.frameCount;
        return true;
    }
}
