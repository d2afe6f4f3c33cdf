/*
 * Reads a tween's start value, settles its end and duration from it, and writes the value for a
 * given progress. MoveTo calls Startup while the tween is not yet marked started, then Apply with
 * eased progress on each move; RewindCore calls Apply with 0. Values travel between Read, the From
 * and To fields and Apply as a Vector4, so Read and Apply must agree, kind by kind, on what its
 * lanes hold. A new kind that carries a value needs a case in both, and in ClassOf if its start
 * can be given. Jumps and shakes also take numbers from the tween's extra.
 */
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

    /// <summary>
    /// Shakes, RotateBy and LocalRotateBy fall through to None along with Empty and Sequence. The
    /// class also tells how From is laid out: a Float sits in X alone, a Quaternion fills all four
    /// lanes.
    /// </summary>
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

    /// <summary>
    /// True where From and To both hold quaternions. RotateBy and LocalRotateBy are left out
    /// because their To holds Euler degrees, which must not be unpacked, multiplied or slerped as a
    /// quaternion.
    /// </summary>
    private static bool IsRotation(TweenKind kind) =>
        kind is TweenKind.QuaternionAction or TweenKind.QuaternionState or TweenKind.Rotation or TweenKind.LocalRotation;

    /// <summary>Takes the start value and settles what depends on it (relative ends, speed-based durations, shake points).</summary>
    private void Startup(int id)
    {
        // Must come before the duration is read: for a speed-based tween the field holds a speed
        // until Settle turns it into seconds.
        Settle(id);
        var duration = _warm[id].Duration;
        // With no duration the inverse stays 0 rather than infinity; MoveTo takes such a tween
        // straight to progress 1 without using it.
        _hot[id].InverseDuration = duration > 0 ? 1.0 / duration : 0;
    }

    private void Settle(int id)
    {
        var kind = _hot[id].Kind;
        switch (kind)
        {
            case TweenKind.Empty:
                return;
            case TweenKind.Sequence:
            {
                // Drive walks the entries by index and relies on start order, so the sort has to
                // be finished before the first drive.
                SortEntries(id);
                // From here CheckOpen refuses new items, which keeps the sorted order and the
                // entry array fixed while Drive walks them.
                _hot[id].Flags |= TweenFlags.Locked;
                // Makes the first drive include its own starting edge. A callback item at 0 would
                // otherwise be missed, since Drive normally asks for a start strictly greater than
                // the position it comes from.
                _warm[id].State |= TweenState.FreshCycle;
                _extras[_warm[id].Extra].TimelinePosition = 0;
                return;
            }
            case TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.ShakeScale or TweenKind.ShakeVector3State:
            {
                // The value goes through a local because C# works out the location of _hot[id]
                // before it calls Read. If a getter's call led to the slot array being replaced, a
                // direct assignment would land in the old array.
                var start = Read(id);
                _hot[id].From = start;
                // Param2.X holds the vibrato (shakes per second) until here, then the number of shake points.
                ref var x = ref Extra(id);
                // Ten shakes per second over 0.5 s gives 5 points; over 0.1 s it gives 1, raised
                // to 2. Two is the least that moves anything, because the first and last points
                // are always zero and only those between them swing. The rate is overwritten, so
                // running this twice on one tween would multiply by the duration again.
                x.Param2.X = Math.Max(2, (int)MathF.Round(x.Param2.X * _warm[id].Duration));
                return;
            }
        }
        // A start stored by SetFrom is kept; reading here would replace it with whatever the
        // target holds now.
        if ((_hot[id].Flags & TweenFlags.FromSet) == 0)
        {
            var start = Read(id);
            _hot[id].From = start;
        }
        ref var h = ref _hot[id];
        // Relative ends are made absolute before the speed step, because Measure needs the real
        // end to get the distance.
        if ((h.Flags & TweenFlags.Relative) != 0)
        {
            // With this order the offset turns about the start rotation's own axes. Normalizing
            // keeps rounding in the product from leaving a quaternion that is not of unit length.
            if (IsRotation(kind)) h.To = Pack(Quaternion.Normalize(Unpack(h.From) * Unpack(h.To)));
            else if (kind is not (TweenKind.RotateBy or TweenKind.LocalRotateBy)) h.To = h.From + h.To;
        }
        if ((h.Flags & TweenFlags.SpeedBased) != 0)
        {
            ref var w = ref _warm[id];
            var speed = w.Duration;
            // A distance of 10 at speed 4 becomes 2.5 seconds. A speed of zero or less gives
            // duration 0, which MoveTo treats as finished at once. The flag is cleared because the
            // field now means seconds.
            w.Duration = speed > 0 ? Measure(ref h) / speed : 0;
            h.Flags &= ~TweenFlags.SpeedBased;
        }
    }

    /// <summary>How far a tween travels: units, or degrees for rotations.</summary>
    private static float Measure(ref TweenHot h)
    {
        if (IsRotation(h.Kind))
        {
            // A quaternion and its negative are the same rotation, so the absolute value measures
            // the shorter way round.
            var dot = MathF.Abs(Quaternion.Dot(Unpack(h.From), Unpack(h.To)));
            // Rounding can push the dot product just above 1, where Acos returns NaN, hence the
            // cap. For rotations 90 degrees apart the dot is about 0.707, its arc cosine 45
            // degrees, and doubling gives 90.
            return 2f * MathF.Acos(Math.Min(1f, dot)) * Angles.Rad2Deg;
        }
        // The length of the Euler vector counts whole turns: (0, 720, 0) measures 720 degrees,
        // while comparing the two end rotations would give 0.
        if (h.Kind is TweenKind.RotateBy or TweenKind.LocalRotateBy) return new Vector3(h.To.X, h.To.Y, h.To.Z).Length();
        // Unused lanes come back from Read as 0. For a colour all four channels count, alpha
        // included.
        return Vector4.Distance(h.From, h.To);
    }

    /// <summary>The value the tween's getter or target gives now. Calls out: refetch the slot afterwards.</summary>
    private Vector4 Read(int id)
    {
        // Target and getter are copied out first, so nothing is taken from the slot once a getter
        // is running.
        var target = _hot[id].Target;
        var getter = _warm[id].Getter;
        switch (_hot[id].Kind)
        {
            case TweenKind.FloatAction: return new Vector4(Unsafe.As<Func<float>>(getter!)(), 0, 0, 0);
            case TweenKind.FloatState: return new Vector4(Unsafe.As<Func<object, float>>(getter!)(target!), 0, 0, 0);
            case TweenKind.Vector2Action: return new Vector4(Unsafe.As<Func<Vector2>>(getter!)(), 0, 0);
            case TweenKind.Vector2State: return new Vector4(Unsafe.As<Func<object, Vector2>>(getter!)(target!), 0, 0);
            case TweenKind.Vector3Action: return new Vector4(Unsafe.As<Func<Vector3>>(getter!)(), 0);
            case TweenKind.Vector3State: return new Vector4(Unsafe.As<Func<object, Vector3>>(getter!)(target!), 0);
            case TweenKind.ColorAction: return Unsafe.As<Func<Color>>(getter!)().ToVector4();
            case TweenKind.ColorState: return Unsafe.As<Func<object, Color>>(getter!)(target!).ToVector4();
            case TweenKind.QuaternionAction: return Pack(Unsafe.As<Func<Quaternion>>(getter!)());
            case TweenKind.QuaternionState: return Pack(Unsafe.As<Func<object, Quaternion>>(getter!)(target!));
            case TweenKind.ShakeVector3State: return new Vector4(Unsafe.As<Func<object, Vector3>>(getter!)(target!), 0);

            case TweenKind.Position or TweenKind.Jump: return new Vector4(Tr(target).Position, 0);
            case TweenKind.LocalPosition or TweenKind.LocalJump or TweenKind.ShakePosition: return new Vector4(Tr(target).LocalPosition, 0);
            case TweenKind.PositionX: return new Vector4(Tr(target).Position.X, 0, 0, 0);
            case TweenKind.PositionY: return new Vector4(Tr(target).Position.Y, 0, 0, 0);
            case TweenKind.PositionZ: return new Vector4(Tr(target).Position.Z, 0, 0, 0);
            case TweenKind.LocalPositionX: return new Vector4(Tr(target).LocalPosition.X, 0, 0, 0);
            case TweenKind.LocalPositionY: return new Vector4(Tr(target).LocalPosition.Y, 0, 0, 0);
            case TweenKind.LocalPositionZ: return new Vector4(Tr(target).LocalPosition.Z, 0, 0, 0);
            case TweenKind.LocalScale or TweenKind.ShakeScale: return new Vector4(Tr(target).LocalScale, 0);
            // The start is a quaternion here even though To holds Euler degrees; Apply depends on
            // that mix.
            case TweenKind.Rotation or TweenKind.RotateBy: return Pack(Tr(target).Rotation);
            case TweenKind.LocalRotation or TweenKind.LocalRotateBy or TweenKind.ShakeRotation: return Pack(Tr(target).LocalRotation);

            case TweenKind.MaterialColor: return Mat(target).Color.ToVector4();
            case TweenKind.MaterialAlpha: return new Vector4(Mat(target).Color.A, 0, 0, 0);
            case TweenKind.MaterialPropertyColor: return Mat(target).GetColor(PropertyOf(id)).ToVector4();
            case TweenKind.MaterialPropertyAlpha: return new Vector4(Mat(target).GetColor(PropertyOf(id)).A, 0, 0, 0);

            case TweenKind.GraphicColor: return Unsafe.As<Graphic>(target!).Color.ToVector4();
            case TweenKind.GraphicAlpha: return new Vector4(Unsafe.As<Graphic>(target!).Alpha, 0, 0, 0);
            case TweenKind.ImageFill: return new Vector4(Unsafe.As<Image>(target!).FillAmount, 0, 0, 0);
            case TweenKind.GroupAlpha: return new Vector4(Unsafe.As<CanvasGroup>(target!).Alpha, 0, 0, 0);
            case TweenKind.SliderValue: return new Vector4(Unsafe.As<Slider>(target!).Value, 0, 0, 0);
            case TweenKind.AnchoredPosition: return new Vector4(Unsafe.As<RectTransform>(target!).AnchoredPosition, 0, 0);
            // Reached by Empty and Sequence, for which Settle returns before it would read.
            default: return default;
        }
    }

    /// <summary>
    /// Writes the value at eased progress <paramref name="e"/> (0 = start value, 1 = end value). Everything the
    /// write needs is read before the call out, and nothing is written to the slot after it.
    /// </summary>
    private void Apply(int id, float e)
    {
        // Progress is not clamped here, so an ease that goes past 1 carries plain values beyond
        // To; only the jump height and the shake offset clamp it.
        ref var h = ref _hot[id];
        var target = h.Target;
        switch (h.Kind)
        {
            case TweenKind.Empty or TweenKind.Sequence:
                return;
            case TweenKind.FloatAction:
                Unsafe.As<Action<float>>(h.Setter!)(LerpX(ref h, e));
                return;
            case TweenKind.FloatState:
                Unsafe.As<Action<object, float>>(h.Setter!)(target!, LerpX(ref h, e));
                return;
            case TweenKind.Vector2Action: Unsafe.As<Action<Vector2>>(h.Setter!)(Lerp2(ref h, e)); return;
            case TweenKind.Vector2State: Unsafe.As<Action<object, Vector2>>(h.Setter!)(target!, Lerp2(ref h, e)); return;
            case TweenKind.Vector3Action: Unsafe.As<Action<Vector3>>(h.Setter!)(Lerp3(ref h, e)); return;
            case TweenKind.Vector3State: Unsafe.As<Action<object, Vector3>>(h.Setter!)(target!, Lerp3(ref h, e)); return;
            case TweenKind.ColorAction: Unsafe.As<Action<Color>>(h.Setter!)(LerpColor(ref h, e)); return;
            case TweenKind.ColorState: Unsafe.As<Action<object, Color>>(h.Setter!)(target!, LerpColor(ref h, e)); return;
            case TweenKind.QuaternionAction: Unsafe.As<Action<Quaternion>>(h.Setter!)(Slerp(ref h, e)); return;
            case TweenKind.QuaternionState: Unsafe.As<Action<object, Quaternion>>(h.Setter!)(target!, Slerp(ref h, e)); return;
            case TweenKind.ShakeVector3State:
                // The offset is added to the stored start, not to the current value, so offsets do
                // not pile up from step to step.
                Unsafe.As<Action<object, Vector3>>(h.Setter!)(target!, Xyz(h.From) + ShakeOffset(id, e));
                return;

            case TweenKind.Position: Tr(target).Position = Lerp3(ref h, e); return;
            case TweenKind.LocalPosition: Tr(target).LocalPosition = Lerp3(ref h, e); return;
            // Reads the whole position and replaces one axis, so the other two keep what anything
            // else gave them and tweens on X and Y can run together on one transform.
            case TweenKind.PositionX: { var t = Tr(target); var p = t.Position; p.X = LerpX(ref h, e); t.Position = p; return; }
            case TweenKind.PositionY: { var t = Tr(target); var p = t.Position; p.Y = LerpX(ref h, e); t.Position = p; return; }
            case TweenKind.PositionZ: { var t = Tr(target); var p = t.Position; p.Z = LerpX(ref h, e); t.Position = p; return; }
            case TweenKind.LocalPositionX: { var t = Tr(target); var p = t.LocalPosition; p.X = LerpX(ref h, e); t.LocalPosition = p; return; }
            case TweenKind.LocalPositionY: { var t = Tr(target); var p = t.LocalPosition; p.Y = LerpX(ref h, e); t.LocalPosition = p; return; }
            case TweenKind.LocalPositionZ: { var t = Tr(target); var p = t.LocalPosition; p.Z = LerpX(ref h, e); t.LocalPosition = p; return; }
            // Param.X is the height and Param.Y the number of hops, added on top of the straight
            // line from start to end. With height 2 and one hop, progress 0.5 lies 2 units above
            // the midpoint.
            case TweenKind.Jump: { var x = _extras[_warm[id].Extra].Param; Tr(target).Position = Lerp3(ref h, e) + new Vector3(0, x.X * Hop(e, x.Y), 0); return; }
            case TweenKind.LocalJump: { var x = _extras[_warm[id].Extra].Param; Tr(target).LocalPosition = Lerp3(ref h, e) + new Vector3(0, x.X * Hop(e, x.Y), 0); return; }
            case TweenKind.LocalScale: Tr(target).LocalScale = Lerp3(ref h, e); return;
            case TweenKind.Rotation: Tr(target).Rotation = Slerp(ref h, e); return;
            case TweenKind.LocalRotation: Tr(target).LocalRotation = Slerp(ref h, e); return;
            // The angles are scaled before they become a rotation, so 720 degrees really turns
            // twice; a slerp between the end rotations would not move. The turn stands on the left
            // to act about the outer axes, and on the right in LocalRotateBy to act about the
            // transform's own.
            case TweenKind.RotateBy: Tr(target).Rotation = Angles.FromEuler(Xyz(h.To) * e) * Unpack(h.From); return;
            case TweenKind.LocalRotateBy: Tr(target).LocalRotation = Unpack(h.From) * Angles.FromEuler(Xyz(h.To) * e); return;
            case TweenKind.ShakePosition: Tr(target).LocalPosition = Xyz(h.From) + ShakeOffset(id, e); return;
            case TweenKind.ShakeRotation: Tr(target).LocalRotation = Unpack(h.From) * Angles.FromEuler(ShakeOffset(id, e)); return;
            case TweenKind.ShakeScale: Tr(target).LocalScale = Xyz(h.From) + ShakeOffset(id, e); return;

            case TweenKind.MaterialColor: Mat(target).Color = LerpColor(ref h, e); return;
            // Takes the present colour and replaces its alpha only, so a colour change made
            // elsewhere during the fade survives.
            case TweenKind.MaterialAlpha: { var m = Mat(target); m.Color = m.Color.WithAlpha(LerpX(ref h, e)); return; }
            case TweenKind.MaterialPropertyColor: Mat(target).SetColor(PropertyOf(id), LerpColor(ref h, e)); return;
            case TweenKind.MaterialPropertyAlpha: { var m = Mat(target); var p = PropertyOf(id); m.SetColor(p, m.GetColor(p).WithAlpha(LerpX(ref h, e))); return; }

            case TweenKind.GraphicColor: Unsafe.As<Graphic>(target!).Color = LerpColor(ref h, e); return;
            case TweenKind.GraphicAlpha: Unsafe.As<Graphic>(target!).Alpha = LerpX(ref h, e); return;
            case TweenKind.ImageFill: Unsafe.As<Image>(target!).FillAmount = LerpX(ref h, e); return;
            case TweenKind.GroupAlpha: Unsafe.As<CanvasGroup>(target!).Alpha = LerpX(ref h, e); return;
            case TweenKind.SliderValue: Unsafe.As<Slider>(target!).Value = LerpX(ref h, e); return;
            case TweenKind.AnchoredPosition: Unsafe.As<RectTransform>(target!).AnchoredPosition = Lerp2(ref h, e); return;
        }
    }

    /// <summary>Writes a start value given by the caller at once, so nothing shows the old value for a frame.</summary>
    internal void SetFrom(int id, Vector4 from)
    {
        // From has to be stored before Apply, which writes it at progress 0. That works before
        // Startup has made a relative To absolute, because To has no weight at 0.
        ref var h = ref _hot[id];
        h.From = from;
        h.Flags |= TweenFlags.FromSet;
        Apply(id, 0f);
    }

    /// <summary>
    /// Holds only for the material property kinds, whose extra must carry a property name.
    /// </summary>
    private string PropertyOf(int id) => _extras[_warm[id].Extra].Property!;

    /// <summary>
    /// Unsafe.As checks nothing: a kind paired with another type of target would work on the wrong
    /// memory instead of throwing.
    /// </summary>
    private static Transform Tr(object? target) => Unsafe.As<Transform>(target!);

    private static Material Mat(object? target) => Unsafe.As<Material>(target!);

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static float LerpX(ref TweenHot h, float e) => h.From.X + (h.To.X - h.From.X) * e;

    private static Vector2 Lerp2(ref TweenHot h, float e) => new(h.From.X + (h.To.X - h.From.X) * e, h.From.Y + (h.To.Y - h.From.Y) * e);

    private static Vector3 Lerp3(ref TweenHot h, float e)
    {
        var v = Vector4.Lerp(h.From, h.To, e);
        return new Vector3(v.X, v.Y, v.Z);
    }

    private static Color LerpColor(ref TweenHot h, float e)
    {
        var v = Vector4.Lerp(h.From, h.To, e);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>
    /// Slerp takes the shorter arc, so a turn of more than 180 degrees needs one of the RotateBy
    /// kinds.
    /// </summary>
    private static Quaternion Slerp(ref TweenHot h, float e) => Quaternion.Normalize(Quaternion.Slerp(Unpack(h.From), Unpack(h.To), e));

    private static Quaternion Unpack(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Height of the jump arcs at progress <paramref name="e"/>: <paramref name="count"/> parabolas, each 0 at its ends and 1 at its top.</summary>
    private static float Hop(float e, float count)
    {
        if (count < 1f) return 0f;
        var x = Math.Clamp(e, 0f, 1f) * count;
        // Lands on 0 at the end even for a fractional count: with 2.5 hops the formula below would
        // give full height at progress 1.
        if (x >= count) return 0f;
        var f = x - MathF.Floor(x);
        // With two hops, progress 0.25 gives x = 0.5 and f = 0.5, the top at height 1; progress
        // 0.5 gives f = 0, the landing between them.
        return 4f * f * (1f - f);
    }

    /// <summary>
    /// The shake offset at progress <paramref name="t"/>: straight runs between shake points that swing to
    /// alternate sides, each axis up to its strength. Randomness (degrees) lets each axis of a point deviate from
    /// the full swing by the cosine of a random angle up to it; with fade-out the swings shrink to nothing.
    /// The points come from a hash of the tween's seed, so a shake is a pure function of time (rewinds replay it).
    /// </summary>
    private Vector3 ShakeOffset(int id, float t)
    {
        ref var x = ref _extras[_warm[id].Extra];
        // Relies on Settle having replaced the rate with the number of points.
        var points = (int)x.Param2.X;
        var at = Math.Clamp(t, 0f, 1f) * points;
        var i = (int)at;
        // At progress 1 the index equals the number of points, and the zero offset leaves the
        // target on its start value.
        if (i >= points) return Vector3.Zero;
        // With 5 points, progress 0.5 gives at = 2.5, halfway from point 2 to point 3.
        // Neighbouring runs share a point, and ShakePoint gives the same answer for it each time,
        // so the path has no jumps.
        return Vector3.Lerp(ShakePoint(ref x, i, points), ShakePoint(ref x, i + 1, points), at - i);
    }

    private static Vector3 ShakePoint(ref TweenExtra x, int k, int points)
    {
        // Both ends are pinned to zero, so a shake leaves from and returns to the start value.
        if (k <= 0 || k >= points) return Vector3.Zero;
        // Param2.Z is used as a switch for fade-out. With 5 points, point 1 swings at 0.8 of the
        // strength and point 4 at 0.2.
        var amplitude = x.Param2.Z > 0 ? 1f - (float)k / points : 1f;
        var side = (k & 1) == 1 ? 1f : -1f;
        // A spread of 0 gives a cosine of 1, the full swing on each axis. Up to 90 degrees an axis
        // can shrink towards 0; beyond that the cosine can turn negative and put it on the
        // opposite side.
        var spread = x.Param2.Y * Angles.Deg2Rad;
        var swing = new Vector3(
            MathF.Cos(spread * Noise(x.Seed, k, 0)),
            MathF.Cos(spread * Noise(x.Seed, k, 1)),
            MathF.Cos(spread * Noise(x.Seed, k, 2)));
        return Xyz(x.Param) * swing * (side * amplitude);
    }

    /// <summary>A number in [0, 1) from a seed, a point and an axis (an integer hash; no generator state).</summary>
    private static float Noise(uint seed, int point, int axis)
    {
        // Point and axis are mixed into the seed so that the three axes of a point, and successive
        // points, get different numbers.
        var h = seed ^ ((uint)point * 0x9E3779B1u) ^ ((uint)axis * 0x85EBCA77u);
        // Multiplication carries bits only upwards, so each shift folds the high bits back into
        // the low ones.
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the largest result is 16777215 /
        // 16777216. Converting all 32 bits could round up to 1 and break the upper bound.
        return (h >> 8) / 16777216f;
    }
}
