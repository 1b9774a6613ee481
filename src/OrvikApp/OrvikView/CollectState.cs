namespace Orvik.UI;

/// <summary>Winnings being counted into the balance, one step at a time.</summary>
public struct CollectState
{
    public bool active;
    public long amount;
    public double paid;
    public double scoreBefore;
    public int step;
    public float timer;
    public Action? onComplete;

    public static CollectState Begin(long amount, double scoreBefore, Action? onComplete) => new()
    {
        active = true,
        amount = amount,
        paid = 0,
        scoreBefore = scoreBefore,
        step = 0,
        timer = 0f,
        onComplete = onComplete,
    };

    /// <summary>How much has moved after <paramref name="step"/> of <paramref name="steps"/> (below 2 counts as 1).</summary>
    public static long Moved(long amount, int step, int steps)
    {
        if (steps < 2) steps = 1;
        return step >= steps ? amount : amount * step / steps;
    }

    /// <summary>
    /// Advances the timer; true when at least one step was taken (the labels need a rewrite).
    /// <paramref name="finished"/> is set once the last step is reached.
    /// </summary>
    public bool Advance(float deltaTime, float stepSeconds, int steps, out long moved, out bool finished)
    {
        timer += deltaTime;
        bool stepped = false;
        // A step length of 0 would never let the loop end.
        float length = stepSeconds > 0 ? stepSeconds : 1e-4f;
        while (timer >= length)
        {
            step++;
            timer -= length;
            stepped = true;
        }
        int total = steps < 2 ? 1 : steps;
        moved = Moved(amount, step, total);
        finished = step >= total;
        return stepped || finished;
    }
}
