using System.Globalization;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Mathematics;

namespace Roundkin.Game.Game;

/// <summary>Chance decisions on a game's shared random generator.</summary>
public static class Probability
{
    // 10^9 × 100 draws still fit a long; more decimals than that are noise in a float anyway.
    private const int MaxDecimals = 9;

    /// <summary>True with a chance of <paramref name="percent"/> percent.</summary>
    public static bool DetectFromPercent(Runtime runtime, int percent) => DetectFromPercent(runtime, (float)percent);

    /// <summary>
    /// True with a chance of <paramref name="percent"/> percent. The draw is scaled by the
    /// decimals written in the percent, so 12.5 draws from 0 to 999 against 125.
    /// </summary>
    public static bool DetectFromPercent(Runtime runtime, float percent)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Written with "." whatever the player's region, so a comma locale keeps the decimals.
        var text = percent.ToString("G7", CultureInfo.InvariantCulture);
        var digits = 0;
        var dot = text.IndexOf('.');
        if (dot > 0)
        {
            var next = text.IndexOf('.', dot + 1);
            digits = Math.Min(MaxDecimals, (next < 0 ? text.Length : next) - dot - 1);
        }
        var scale = (long)MathF.Pow(10f, digits);
        var threshold = (long)(percent * scale);
        var r = runtime.Random.NextInt64(0, 100 * scale);
        return r < threshold;
    }

    /// <summary>One key drawn by its weight; the first key when the draw runs past every weight.</summary>
    public static TKey DetermineFromDict<TKey>(Runtime runtime, IReadOnlyDictionary<TKey, float> targetDict)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!TryFirstKey(runtime, targetDict, out var first)) return default!;
        var sum = 0f;
        foreach (var pair in targetDict) sum += pair.Value;
        var r = runtime.Rng.Range(0f, sum);
        foreach (var pair in targetDict)
        {
            r -= pair.Value;
            if (r < 0f) return pair.Key;
        }
        return first;
    }

    /// <summary>The integer-weight form: the weights are taken as floats.</summary>
    public static TKey DetermineFromDict<TKey>(Runtime runtime, IReadOnlyDictionary<TKey, int> targetDict)
        where TKey : notnull
    {
        var asFloat = new Dictionary<TKey, float>(targetDict.Count);
        foreach (var pair in targetDict) asFloat.Add(pair.Key, pair.Value);
        return DetermineFromDict<TKey>(runtime, asFloat);
    }

    private static bool TryFirstKey<TKey>(Runtime runtime, IReadOnlyDictionary<TKey, float> dict, out TKey first)
    {
        foreach (var pair in dict)
        {
            first = pair.Key;
            return true;
        }
        runtime.Log.Error($"Probability.DetermineFromDict got an empty table of {typeof(TKey).Name}; there is nothing to choose.");
        first = default!;
        return false;
    }
}
