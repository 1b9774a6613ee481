/*
 * Remembers the frame of the last passed submit and refuses more until Time.frameCount changes.
 */
using Engine.Timing;

namespace OrvikApp.Dash;

/// <summary>Lets one submit through per frame.</summary>
internal sealed class SubmitGate
{
    private int m_LastFrame = -1;

    public bool TryPass()
    {
        if (m_LastFrame == Time.frameCount) return false;
        m_LastFrame = Time.frameCount;
        return true;
    }
}
