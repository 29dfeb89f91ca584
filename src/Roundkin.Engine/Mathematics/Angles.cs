namespace Roundkin.Engine.Mathematics;

public static class Angles
{
    public const float DegToRad = MathF.PI / 180f;

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Normalize360(float degrees)
    {
        var a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>The signed difference to - from, the shorter way round, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = Normalize360(to - from);
        return d > 180f ? d - 360f : d;
    }
}
