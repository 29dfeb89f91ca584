// Stand-in until the owner's version lands.
using System.Globalization;
using Roundkin.Engine.Mathematics;

namespace Roundkin.Game.Game;

public static class Probability
{
    public static bool DetectFromPercent(int percent) => DetectFromPercent((float)percent);

    public static bool DetectFromPercent(float percent)
    {
        var text = percent.ToString(CultureInfo.CurrentCulture);
        var dot = text.IndexOf('.');
        var digits = 0;
        if (dot > 0)
        {
            var next = text.IndexOf('.', dot + 1);
            digits = (next < 0 ? text.Length : next) - dot - 1;
        }
        var scale = (int)MathF.Pow(10f, digits);
        var threshold = (int)(percent * scale);
        return Rng.Range(0, 100 * scale) < threshold;
    }
}
