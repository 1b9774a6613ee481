using System.Globalization;
using Engine.Storage;
using OrvikApp.Interfaces;

namespace OrvikApp.Orvik;

/// <summary>The last ten results: shown, set on the wheel, and remembered per mode.</summary>
public sealed partial class OrvikUIManager
{
    /// <summary>Shows the server's results (oldest first), rests the wheel on the newest and remembers them.</summary>
    public void UpdateLastWinRounds(int[]? winners)
    {
        var valid = WheelNumberMap.ValidResults(winners);
        if (_view is not null)
        {
            _view.SetLastResults(valid);
            bool spinning = IsWheelTurning;
            if (!spinning && valid.Count > 0) _view.SetWheelNumber(valid[^1]);
        }
        RememberResults(valid);
    }

    public void RememberLanded(int wheelNumber)
    {
        if (!WheelNumberMap.IsValid(wheelNumber)) return;
        var list = LoadRememberedResults();
        list.Add(wheelNumber);
        RememberResults(list);
    }

    /// <summary>Stores the newest ten of a non-empty list as "3,0,7" and saves at once.</summary>
    public void RememberResults(IReadOnlyList<int> results)
    {
        if (results.Count == 0) return;
        var newest = results.Skip(Math.Max(0, results.Count - RememberedCount));
        Prefs.SetString(RememberedKey, string.Join(",", newest.Select(n => n.ToString(CultureInfo.InvariantCulture))));
        Prefs.Save();
    }

    public List<int> LoadRememberedResults()
    {
        var parsed = new List<int>();
        foreach (var part in Prefs.GetString(RememberedKey).Split(','))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) parsed.Add(n);
        return WheelNumberMap.ValidResults(parsed);
    }
}
