using Engine.Logging;

namespace OrvikApp.Brelko;

// Numbers pressed together make one inside bet: fingers held on several cells, or, with a mouse,
// Ctrl or Shift held while clicking cells. The stake goes on when the last press or the key is released.
public sealed partial class BrelkoTableManager
{
    private readonly Dictionary<int, BetDefinition> pressedNumbers = new();
    private readonly List<BetDefinition> numberChord = new();
    private double numberChordStartTime;
    private bool _modifierChord;

    /// <summary>Numbers of the chord being built, in press order (the view marks them).</summary>
    public IReadOnlyList<BetDefinition> ChordNumbers => numberChord;

    public bool IsChordOpen => pressedNumbers.Count > 0 || _modifierChord;

    /// <summary>A finger or the primary button went down on a number cell.</summary>
    public void NumberDown(int pointerId, string label, double now)
    {
        var definition = BrelkoSpots.Find(BrelkoSpots.Number + "|" + BrelkoSpots.NormalizeNumber(label));
        if (definition is null || !bettingInteractable) return;
        if (pressedNumbers.Count > 0 && now - numberChordStartTime > ChordTimeoutSeconds) ClearChord();
        if (pressedNumbers.Count == 0 && !_modifierChord)
        {
            numberChord.Clear();
            numberChordStartTime = now;
        }
        pressedNumbers[pointerId] = definition;
        if (!numberChord.Contains(definition)) numberChord.Add(definition);
        Changed?.Invoke();
    }

    /// <summary>The press ended; <paramref name="stillOver"/> is false when it left the cell first.</summary>
    public void NumberUp(int pointerId, bool stillOver)
    {
        if (!pressedNumbers.Remove(pointerId, out var definition)) return;
        if (!stillOver) numberChord.Remove(definition);
        if (pressedNumbers.Count > 0 || _modifierChord)
        {
            Changed?.Invoke();
            return;
        }
        ResolveChord();
    }

    /// <summary>Ctrl or Shift went down: clicks on numbers gather until it is released.</summary>
    public void BeginModifierChord(double now)
    {
        if (_modifierChord) return;
        _modifierChord = true;
        if (pressedNumbers.Count == 0)
        {
            numberChord.Clear();
            numberChordStartTime = now;
        }
    }

    /// <summary>Ctrl and Shift are both up: the gathered numbers become one stake.</summary>
    public void EndModifierChord()
    {
        if (!_modifierChord) return;
        _modifierChord = false;
        if (pressedNumbers.Count == 0) ResolveChord();
    }

    public void ClearChord()
    {
        bool had = numberChord.Count > 0 || pressedNumbers.Count > 0;
        pressedNumbers.Clear();
        numberChord.Clear();
        _modifierChord = false;
        if (had) Changed?.Invoke();
    }

    private void ResolveChord()
    {
        var chord = numberChord.ToArray();
        numberChord.Clear();
        if (!bettingInteractable || chord.Length == 0)
        {
            Changed?.Invoke();
            return;
        }
        if (chord.Length == 1)
        {
            PlaceBet(chord[0].key);
            return;
        }
        var union = BrelkoSpots.Canonical(chord.SelectMany(d => d.coveredNumbers));
        var match = union.Length >= 2 ? FindInsideBet(union) : null;
        if (match is not null)
        {
            Log.Info("Numbers pressed together -> " + match.betType + " " + string.Join("-", union));
            PlaceBet(match.key);
            return;
        }
        Log.Info("Numbers pressed together, no single roulette bet -> chip on each of " + chord.Length);
        foreach (var d in chord) PlaceBet(d.key);
    }

    private static BetDefinition? FindInsideBet(string[] union)
    {
        foreach (var d in BrelkoSpots.All)
            if (d.IsInside && d.coveredNumbers.AsSpan().SequenceEqual(union)) return d;
        return null;
    }
}
