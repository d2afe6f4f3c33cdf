using System.Numerics;
using System.Runtime.CompilerServices;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Loam.Tweening;

// Setters, getters and targets are stored as objects and read back with Unsafe.As: the kind fixes which
// delegate or target type was stored, so the checked casts would only cost time on every step. State-passing
// delegates (Action<T, float> over a reference type T) are stored as their object-typed twins, which share
// the calling convention.
public sealed partial class TweenRunner
{
    /// <summary>What kind of value a tween's start can be given as.</summary>
    internal enum ValueClass : byte { None, Float, Vector2, Vector3, Color, Quaternion }

    internal static ValueClass ClassOf(TweenKind kind) => kind switch
    {
        TweenKind.FloatAction or TweenKind.FloatState or TweenKind.PositionX or TweenKind.PositionY or TweenKind.PositionZ
            or TweenKind.LocalPositionX or TweenKind.LocalPositionY or TweenKind.LocalPositionZ
            or TweenKind.MaterialAlpha or TweenKind.MaterialPropertyAlpha
            or TweenKind.GraphicAlpha or TweenKind.ImageFill or TweenKind.GroupAlpha or TweenKind.SliderValue => ValueClass.Float,
        TweenKind.Vector2Action or TweenKind.Vector2State or TweenKind.AnchoredPosition => ValueClass.Vector2,
        TweenKind.Vector3Action or TweenKind.Vector3State or TweenKind.Position or TweenKind.LocalPosition
            or TweenKind.Jump or TweenKind.LocalJump or TweenKind.LocalScale => ValueClass.Vector3,
        TweenKind.ColorAction or TweenKind.ColorState or TweenKind.MaterialColor or TweenKind.MaterialPropertyColor
            or TweenKind.GraphicColor => ValueClass.Color,
        TweenKind.QuaternionAction or TweenKind.QuaternionState or TweenKind.Rotation or TweenKind.LocalRotation => ValueClass.Quaternion,
        _ => ValueClass.None,
    };

    private static bool IsRotation(TweenKind kind) =>
        kind is TweenKind.QuaternionAction or TweenKind.QuaternionState or TweenKind.Rotation or TweenKind.LocalRotation;

    /// <summary>Takes the start value and settles what depends on it (relative ends, speed-based durations, shake points).</summary>
    private static void Startup(TweenCore c)
    {
        Settle(c);
        c.InverseDuration = c.Duration > 0 ? 1.0 / c.Duration : 0;
    }

    private static void Settle(TweenCore c)
    {
        switch (c.Kind)
        {
            case TweenKind.Empty:
                return;
            case TweenKind.Sequence:
                SortEntries(c);
                c.Flags |= TweenFlags.Locked | TweenFlags.FreshCycle;
                c.TimelinePosition = 0;
                return;
            case TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.ShakeScale or TweenKind.ShakeVector3State:
                c.From = Read(c);
                // Param2.X holds the vibrato (shakes per second) until here, then the number of shake points.
                c.Param2.X = Math.Max(2, (int)MathF.Round(c.Param2.X * c.Duration));
                return;
        }
        if (!c.Is(TweenFlags.FromSet)) c.From = Read(c);
        if (c.Is(TweenFlags.Relative))
        {
            if (IsRotation(c.Kind)) c.To = Pack(Quaternion.Normalize(Unpack(c.From) * Unpack(c.To)));
            else if (c.Kind is not (TweenKind.RotateBy or TweenKind.LocalRotateBy)) c.To = c.From + c.To;
        }
        if (c.Is(TweenFlags.SpeedBased))
        {
            var speed = c.Duration;
            c.Duration = speed > 0 ? Measure(c) / speed : 0;
            c.Flags &= ~TweenFlags.SpeedBased;
        }
    }

    /// <summary>How far a tween travels: units, or degrees for rotations.</summary>
    private static float Measure(TweenCore c)
    {
        if (IsRotation(c.Kind))
        {
            var dot = MathF.Abs(Quaternion.Dot(Unpack(c.From), Unpack(c.To)));
            return 2f * MathF.Acos(Math.Min(1f, dot)) * Angles.Rad2Deg;
        }
        if (c.Kind is TweenKind.RotateBy or TweenKind.LocalRotateBy) return new Vector3(c.To.X, c.To.Y, c.To.Z).Length();
        return Vector4.Distance(c.From, c.To);
    }

    private static Vector4 Read(TweenCore c)
    {
        var target = c.Target;
        switch (c.Kind)
        {
            case TweenKind.FloatAction: return new Vector4(Unsafe.As<Func<float>>(c.Getter!)(), 0, 0, 0);
            case TweenKind.FloatState: return new Vector4(Unsafe.As<Func<object, float>>(c.Getter!)(target!), 0, 0, 0);
            case TweenKind.Vector2Action: return new Vector4(Unsafe.As<Func<Vector2>>(c.Getter!)(), 0, 0);
            case TweenKind.Vector2State: return new Vector4(Unsafe.As<Func<object, Vector2>>(c.Getter!)(target!), 0, 0);
            case TweenKind.Vector3Action: return new Vector4(Unsafe.As<Func<Vector3>>(c.Getter!)(), 0);
            case TweenKind.Vector3State: return new Vector4(Unsafe.As<Func<object, Vector3>>(c.Getter!)(target!), 0);
            case TweenKind.ColorAction: return Unsafe.As<Func<Color>>(c.Getter!)().ToVector4();
            case TweenKind.ColorState: return Unsafe.As<Func<object, Color>>(c.Getter!)(target!).ToVector4();
            case TweenKind.QuaternionAction: return Pack(Unsafe.As<Func<Quaternion>>(c.Getter!)());
            case TweenKind.QuaternionState: return Pack(Unsafe.As<Func<object, Quaternion>>(c.Getter!)(target!));
            case TweenKind.ShakeVector3State: return new Vector4(Unsafe.As<Func<object, Vector3>>(c.Getter!)(target!), 0);

            case TweenKind.Position or TweenKind.Jump: return new Vector4(Tr(c).Position, 0);
            case TweenKind.LocalPosition or TweenKind.LocalJump or TweenKind.ShakePosition: return new Vector4(Tr(c).LocalPosition, 0);
            case TweenKind.PositionX: return new Vector4(Tr(c).Position.X, 0, 0, 0);
            case TweenKind.PositionY: return new Vector4(Tr(c).Position.Y, 0, 0, 0);
            case TweenKind.PositionZ: return new Vector4(Tr(c).Position.Z, 0, 0, 0);
            case TweenKind.LocalPositionX: return new Vector4(Tr(c).LocalPosition.X, 0, 0, 0);
            case TweenKind.LocalPositionY: return new Vector4(Tr(c).LocalPosition.Y, 0, 0, 0);
            case TweenKind.LocalPositionZ: return new Vector4(Tr(c).LocalPosition.Z, 0, 0, 0);
            case TweenKind.LocalScale or TweenKind.ShakeScale: return new Vector4(Tr(c).LocalScale, 0);
            case TweenKind.Rotation or TweenKind.RotateBy: return Pack(Tr(c).Rotation);
            case TweenKind.LocalRotation or TweenKind.LocalRotateBy or TweenKind.ShakeRotation: return Pack(Tr(c).LocalRotation);

            case TweenKind.MaterialColor: return Mat(c).Color.ToVector4();
            case TweenKind.MaterialAlpha: return new Vector4(Mat(c).Color.A, 0, 0, 0);
            case TweenKind.MaterialPropertyColor: return Mat(c).GetColor(c.Property!).ToVector4();
            case TweenKind.MaterialPropertyAlpha: return new Vector4(Mat(c).GetColor(c.Property!).A, 0, 0, 0);

            case TweenKind.GraphicColor: return Unsafe.As<Graphic>(target!).Color.ToVector4();
            case TweenKind.GraphicAlpha: return new Vector4(Unsafe.As<Graphic>(target!).Alpha, 0, 0, 0);
            case TweenKind.ImageFill: return new Vector4(Unsafe.As<Image>(target!).FillAmount, 0, 0, 0);
            case TweenKind.GroupAlpha: return new Vector4(Unsafe.As<CanvasGroup>(target!).Alpha, 0, 0, 0);
            case TweenKind.SliderValue: return new Vector4(Unsafe.As<Slider>(target!).Value, 0, 0, 0);
            case TweenKind.AnchoredPosition: return new Vector4(Unsafe.As<RectTransform>(target!).AnchoredPosition, 0, 0);
            default: return default;
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/> (0 = start value, 1 = end value).</summary>
    private static void Apply(TweenCore c, float e)
    {
        var target = c.Target;
        switch (c.Kind)
        {
            case TweenKind.Empty or TweenKind.Sequence:
                return;
            case TweenKind.FloatAction:
                Unsafe.As<Action<float>>(c.Setter!)(c.From.X + (c.To.X - c.From.X) * e);
                return;
            case TweenKind.FloatState:
                Unsafe.As<Action<object, float>>(c.Setter!)(target!, c.From.X + (c.To.X - c.From.X) * e);
                return;
            case TweenKind.Vector2Action: Unsafe.As<Action<Vector2>>(c.Setter!)(Lerp2(c, e)); return;
            case TweenKind.Vector2State: Unsafe.As<Action<object, Vector2>>(c.Setter!)(target!, Lerp2(c, e)); return;
            case TweenKind.Vector3Action: Unsafe.As<Action<Vector3>>(c.Setter!)(Lerp3(c, e)); return;
            case TweenKind.Vector3State: Unsafe.As<Action<object, Vector3>>(c.Setter!)(target!, Lerp3(c, e)); return;
            case TweenKind.ColorAction: Unsafe.As<Action<Color>>(c.Setter!)(LerpColor(c, e)); return;
            case TweenKind.ColorState: Unsafe.As<Action<object, Color>>(c.Setter!)(target!, LerpColor(c, e)); return;
            case TweenKind.QuaternionAction: Unsafe.As<Action<Quaternion>>(c.Setter!)(Slerp(c, e)); return;
            case TweenKind.QuaternionState: Unsafe.As<Action<object, Quaternion>>(c.Setter!)(target!, Slerp(c, e)); return;
            case TweenKind.ShakeVector3State:
                Unsafe.As<Action<object, Vector3>>(c.Setter!)(target!, new Vector3(c.From.X, c.From.Y, c.From.Z) + ShakeOffset(c, e));
                return;

            case TweenKind.Position: Tr(c).Position = Lerp3(c, e); return;
            case TweenKind.LocalPosition: Tr(c).LocalPosition = Lerp3(c, e); return;
            case TweenKind.PositionX: { var t = Tr(c); var p = t.Position; p.X = LerpX(c, e); t.Position = p; return; }
            case TweenKind.PositionY: { var t = Tr(c); var p = t.Position; p.Y = LerpX(c, e); t.Position = p; return; }
            case TweenKind.PositionZ: { var t = Tr(c); var p = t.Position; p.Z = LerpX(c, e); t.Position = p; return; }
            case TweenKind.LocalPositionX: { var t = Tr(c); var p = t.LocalPosition; p.X = LerpX(c, e); t.LocalPosition = p; return; }
            case TweenKind.LocalPositionY: { var t = Tr(c); var p = t.LocalPosition; p.Y = LerpX(c, e); t.LocalPosition = p; return; }
            case TweenKind.LocalPositionZ: { var t = Tr(c); var p = t.LocalPosition; p.Z = LerpX(c, e); t.LocalPosition = p; return; }
            case TweenKind.Jump: Tr(c).Position = Lerp3(c, e) + new Vector3(0, c.Param.X * Hop(e, c.Param.Y), 0); return;
            case TweenKind.LocalJump: Tr(c).LocalPosition = Lerp3(c, e) + new Vector3(0, c.Param.X * Hop(e, c.Param.Y), 0); return;
            case TweenKind.LocalScale: Tr(c).LocalScale = Lerp3(c, e); return;
            case TweenKind.Rotation: Tr(c).Rotation = Slerp(c, e); return;
            case TweenKind.LocalRotation: Tr(c).LocalRotation = Slerp(c, e); return;
            case TweenKind.RotateBy: Tr(c).Rotation = Angles.FromEuler(new Vector3(c.To.X, c.To.Y, c.To.Z) * e) * Unpack(c.From); return;
            case TweenKind.LocalRotateBy: Tr(c).LocalRotation = Unpack(c.From) * Angles.FromEuler(new Vector3(c.To.X, c.To.Y, c.To.Z) * e); return;
            case TweenKind.ShakePosition: Tr(c).LocalPosition = new Vector3(c.From.X, c.From.Y, c.From.Z) + ShakeOffset(c, e); return;
            case TweenKind.ShakeRotation: Tr(c).LocalRotation = Unpack(c.From) * Angles.FromEuler(ShakeOffset(c, e)); return;
            case TweenKind.ShakeScale: Tr(c).LocalScale = new Vector3(c.From.X, c.From.Y, c.From.Z) + ShakeOffset(c, e); return;

            case TweenKind.MaterialColor: Mat(c).Color = LerpColor(c, e); return;
            case TweenKind.MaterialAlpha: { var m = Mat(c); m.Color = m.Color.WithAlpha(LerpX(c, e)); return; }
            case TweenKind.MaterialPropertyColor: Mat(c).SetColor(c.Property!, LerpColor(c, e)); return;
            case TweenKind.MaterialPropertyAlpha: { var m = Mat(c); m.SetColor(c.Property!, m.GetColor(c.Property!).WithAlpha(LerpX(c, e))); return; }

            case TweenKind.GraphicColor: Unsafe.As<Graphic>(target!).Color = LerpColor(c, e); return;
            case TweenKind.GraphicAlpha: Unsafe.As<Graphic>(target!).Alpha = LerpX(c, e); return;
            case TweenKind.ImageFill: Unsafe.As<Image>(target!).FillAmount = LerpX(c, e); return;
            case TweenKind.GroupAlpha: Unsafe.As<CanvasGroup>(target!).Alpha = LerpX(c, e); return;
            case TweenKind.SliderValue: Unsafe.As<Slider>(target!).Value = LerpX(c, e); return;
            case TweenKind.AnchoredPosition: Unsafe.As<RectTransform>(target!).AnchoredPosition = Lerp2(c, e); return;
        }
    }

    /// <summary>Writes a start value given by the caller at once, so nothing shows the old value for a frame.</summary>
    internal static void SetFrom(TweenCore c, Vector4 from)
    {
        c.From = from;
        c.Flags |= TweenFlags.FromSet;
        Apply(c, 0f);
    }

    private static Transform Tr(TweenCore c) => Unsafe.As<Transform>(c.Target!);

    private static Material Mat(TweenCore c) => Unsafe.As<Material>(c.Target!);

    private static float LerpX(TweenCore c, float e) => c.From.X + (c.To.X - c.From.X) * e;

    private static Vector2 Lerp2(TweenCore c, float e) => new(c.From.X + (c.To.X - c.From.X) * e, c.From.Y + (c.To.Y - c.From.Y) * e);

    private static Vector3 Lerp3(TweenCore c, float e)
    {
        var v = Vector4.Lerp(c.From, c.To, e);
        return new Vector3(v.X, v.Y, v.Z);
    }

    private static Color LerpColor(TweenCore c, float e)
    {
        var v = Vector4.Lerp(c.From, c.To, e);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    private static Quaternion Slerp(TweenCore c, float e) => Quaternion.Normalize(Quaternion.Slerp(Unpack(c.From), Unpack(c.To), e));

    private static Quaternion Unpack(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Height of the jump arcs at progress <paramref name="e"/>: <paramref name="count"/> parabolas, each 0 at its ends and 1 at its top.</summary>
    private static float Hop(float e, float count)
    {
        if (count < 1f) return 0f;
        var x = Math.Clamp(e, 0f, 1f) * count;
        if (x >= count) return 0f;
        var f = x - MathF.Floor(x);
        return 4f * f * (1f - f);
    }

    /// <summary>
    /// The shake offset at progress <paramref name="t"/>: straight runs between shake points that swing to
    /// alternate sides, each axis up to its strength. Randomness (degrees) lets each axis of a point deviate from
    /// the full swing by the cosine of a random angle up to it; with fade-out the swings shrink to nothing.
    /// The points come from a hash of the tween's seed, so a shake is a pure function of time (rewinds replay it).
    /// </summary>
    private static Vector3 ShakeOffset(TweenCore c, float t)
    {
        var points = (int)c.Param2.X;
        var x = Math.Clamp(t, 0f, 1f) * points;
        var i = (int)x;
        if (i >= points) return Vector3.Zero;
        return Vector3.Lerp(ShakePoint(c, i, points), ShakePoint(c, i + 1, points), x - i);
    }

    private static Vector3 ShakePoint(TweenCore c, int k, int points)
    {
        if (k <= 0 || k >= points) return Vector3.Zero;
        var amplitude = c.Param2.Z > 0 ? 1f - (float)k / points : 1f;
        var side = (k & 1) == 1 ? 1f : -1f;
        var spread = c.Param2.Y * Angles.Deg2Rad;
        var swing = new Vector3(
            MathF.Cos(spread * Noise(c.Seed, k, 0)),
            MathF.Cos(spread * Noise(c.Seed, k, 1)),
            MathF.Cos(spread * Noise(c.Seed, k, 2)));
        return new Vector3(c.Param.X, c.Param.Y, c.Param.Z) * swing * (side * amplitude);
    }

    /// <summary>A number in [0, 1) from a seed, a point and an axis (an integer hash; no generator state).</summary>
    private static float Noise(uint seed, int point, int axis)
    {
        var h = seed ^ ((uint)point * 0x9E3779B1u) ^ ((uint)axis * 0x85EBCA77u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) / 16777216f;
    }
}
