/*
 * Gives tests a time that changes only when they set Now.
 */
namespace Engine.Tests.Audio;

internal sealed class FakeClock
{
    public double Now;

    public double Read() => Now;
}
