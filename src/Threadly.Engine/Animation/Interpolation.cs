using System.Numerics;

namespace Threadly.Engine.Animation;

/// <summary>
/// How values of <typeparamref name="T"/> blend between two ends. A static interface: a generic tween or
/// keyframe track over it calls the blend directly for each value type, with nothing to look up at run
/// time, so it compiles ahead of time as well as just in time.
/// </summary>
public interface IInterpolation<T>
{
    /// <summary>The value <paramref name="factor"/> of the way from <paramref name="from"/> to <paramref name="to"/> (0 gives from, 1 gives to; beyond for curves that overshoot).</summary>
    static abstract T Lerp(T from, T to, float factor);
}

/// <summary>Blends numbers (rotations in degrees, alphas).</summary>
public readonly struct FloatInterpolation : IInterpolation<float>
{
    public static float Lerp(float from, float to, float factor) => from + ((to - from) * factor);
}

/// <summary>Blends positions and scales.</summary>
public readonly struct Vector3Interpolation : IInterpolation<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, float factor) => Vector3.Lerp(from, to, factor);
}

/// <summary>Blends colours, alpha included.</summary>
public readonly struct ColorInterpolation : IInterpolation<Color>
{
    public static Color Lerp(Color from, Color to, float factor) => Color.Lerp(from, to, factor);
}
