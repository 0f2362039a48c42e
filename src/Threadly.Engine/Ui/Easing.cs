using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Threadly.Engine.Ui;

public enum EasingKind
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    BounceIn,
    BounceOut,

    /// <summary>Straight lines between keyframes given in code.</summary>
    Curve,
}

/// <summary>
/// How a tween's linear progress turns into the value it shows. Every built-in kind maps 0 to 0 and
/// 1 to 1 exactly, so a finished tween lands on its end value; a custom curve maps them to its keys.
/// The default value is <see cref="Linear"/>.
/// </summary>
public readonly struct Easing : IEquatable<Easing>, IParsable<Easing>
{
    public static readonly Easing Linear = new(EasingKind.Linear, null);
    public static readonly Easing EaseIn = new(EasingKind.EaseIn, null);
    public static readonly Easing EaseOut = new(EasingKind.EaseOut, null);
    public static readonly Easing EaseInOut = new(EasingKind.EaseInOut, null);

    /// <summary>Three small hops that grow, then the rise to the end.</summary>
    public static readonly Easing BounceIn = new(EasingKind.BounceIn, null);

    /// <summary>Lands on the end and bounces three times, each bounce lower, like a dropped ball.</summary>
    public static readonly Easing BounceOut = new(EasingKind.BounceOut, null);

    /// <summary>(time, value) keys in rising time, for <see cref="EasingKind.Curve"/>.</summary>
    private readonly Vector2[]? keys;

    private Easing(EasingKind kind, Vector2[]? keys)
    {
        Kind = kind;
        this.keys = keys;
    }

    public EasingKind Kind { get; }

    /// <summary>A curve through (time, value) keys, joined by straight lines and flat beyond the first and last key.</summary>
    public static Easing Curve(params ReadOnlySpan<Vector2> keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        }

        var copy = keys.ToArray();
        for (var i = 1; i < copy.Length; i++)
        {
            if (copy[i].X < copy[i - 1].X)
            {
                throw new ArgumentException("curve keys must be in rising time", nameof(keys));
            }
        }

        return new Easing(EasingKind.Curve, copy);
    }

    /// <summary>The eased value at progress <paramref name="t"/>, which is clamped to 0..1 first.</summary>
    public float Evaluate(float t)
    {
        // Written so that NaN falls to 0 rather than poisoning the tween's target.
        t = t > 0f ? (t < 1f ? t : 1f) : 0f;
        if (Kind == EasingKind.Curve && keys is not null)
        {
            return EvaluateCurve(keys, t);
        }

        if (t == 0f || t == 1f)
        {
            return t;
        }

        return Kind switch
        {
            EasingKind.EaseIn => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            EasingKind.EaseOut => MathF.Sin(t * MathF.PI * 0.5f),
            EasingKind.EaseInOut => 0.5f - (0.5f * MathF.Cos(t * MathF.PI)),
            EasingKind.BounceOut => Bounce(t),
            EasingKind.BounceIn => 1f - Bounce(1f - t),
            _ => t,
        };
    }

    /// <summary>Falls to 1 and bounces three times; it touches 1 at 1/2.75, 2/2.75 and 2.5/2.75.</summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    private static float EvaluateCurve(Vector2[] keys, float t)
    {
        if (t <= keys[0].X)
        {
            return keys[0].Y;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t <= b.X)
            {
                var a = keys[i - 1];
                var span = b.X - a.X;
                return span <= 0f ? b.Y : a.Y + ((b.Y - a.Y) * ((t - a.X) / span));
            }
        }

        return keys[^1].Y;
    }

    /// <summary>Reads a kind's name ("EaseInOut"), as scene data gives it.</summary>
    public static Easing Parse(string s) => Parse(s, null);

    public static Easing Parse(string s, IFormatProvider? provider) =>
        TryParse(s, provider, out var easing)
            ? easing
            : throw new FormatException($"'{s}' is not an easing; use one of Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut");

    public static bool TryParse([NotNullWhen(true)] string? s, IFormatProvider? provider, out Easing result)
    {
        // Exact names only (enum parsing would also take "3" or "EaseIn, EaseOut").
        result = s switch
        {
            nameof(EasingKind.Linear) => Linear,
            nameof(EasingKind.EaseIn) => EaseIn,
            nameof(EasingKind.EaseOut) => EaseOut,
            nameof(EasingKind.EaseInOut) => EaseInOut,
            nameof(EasingKind.BounceIn) => BounceIn,
            nameof(EasingKind.BounceOut) => BounceOut,
            _ => default,
        };
        return s is nameof(EasingKind.Linear) || result.Kind != EasingKind.Linear;
    }

    public bool Equals(Easing other) => Kind == other.Kind && ReferenceEquals(keys, other.keys);

    public override bool Equals(object? obj) => obj is Easing other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, keys);

    public static bool operator ==(Easing left, Easing right) => left.Equals(right);

    public static bool operator !=(Easing left, Easing right) => !left.Equals(right);

    public override string ToString() => Kind.ToString();
}
