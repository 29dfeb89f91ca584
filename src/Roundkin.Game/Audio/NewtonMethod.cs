namespace Roundkin.Game.Audio;

/// <summary>Newton's method for one root of a function, in single precision.</summary>
public static class NewtonMethod
{
    public delegate float Func(float x);

    private const float Tolerance = 0.00001f;

    /// <summary>
    /// Steps from <paramref name="initX"/> at most <paramref name="maxLoop"/> times, stopping early
    /// once |func(x)| is below the tolerance; the last step's x is returned without another test.
    /// </summary>
    public static float run(Func func, Func derive, float initX, int maxLoop)
    {
        ArgumentNullException.ThrowIfNull(func);
        ArgumentNullException.ThrowIfNull(derive);
        float x = initX;
        if (maxLoop < 1) return x;
        for (int i = 0; i < maxLoop; i++)
        {
            float y = func(x);
            if (-Tolerance < y && y < Tolerance) break;
            x -= y / derive(x);
        }

        return x;
    }
}
