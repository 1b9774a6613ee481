using Engine.Routines;

namespace OrvikApp.Dash;

/// <summary>Types a text into a label one character at a time, with a random pause after each.</summary>
public static class TypeWriter
{
    public static async Task Run(Action<string> setText, string fullText, float minSpeed, float maxSpeed,
        Random random, CancellationToken cancellation)
    {
        setText(string.Empty);
        for (int i = 1; i <= fullText.Length; i++)
        {
            setText(fullText[..i]);
            float pause = minSpeed + (float)random.NextDouble() * Math.Max(0f, maxSpeed - minSpeed);
            await Wait.Seconds(pause, cancellation);
        }
    }
}
