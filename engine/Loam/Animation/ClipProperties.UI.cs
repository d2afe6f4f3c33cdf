/*
 * Makes UI layout, colour and opacity animatable by adding binders to the shared property
 * registry. Each binder looks up one component on the object and wraps it in a target that reads
 * and writes it directly, or returns null so that the next binder is asked.
 */
using System.Numerics;
using Loam.Rendering;
using Loam.Scenes;
using Loam.UI;

namespace Loam.Animation;

public static partial class ClipProperties
{
    private static void RegisterUi()
    {
        Register("anchoredPosition", "xy", false, static (o, _) => o.GetComponent<RectTransform>() is { } r ? new AnchoredPositionTarget(r) : null);
        Register("sizeDelta", "xy", false, static (o, _) => o.GetComponent<RectTransform>() is { } r ? new SizeDeltaTarget(r) : null);
        // "color" must already be registered, or AddBinder throws; the mesh renderer's binder was
        // added earlier, so it wins on an object with both.
        AddBinder("color", static (o, _) => o.GetComponent<Graphic>() is { } g ? new GraphicColorTarget(g) : null);
        Register("alpha", "a", false, static (o, _) => o.GetComponent<CanvasGroup>() is { } g ? new GroupAlphaTarget(g) : null);
    }

    private sealed class AnchoredPositionTarget(RectTransform r) : ClipTarget
    {
        /// <summary>
        /// Pads to four components; Write ignores Z and W.
        /// </summary>
        public override Vector4 Read() { var p = r.AnchoredPosition; return new Vector4(p.X, p.Y, 0f, 0f); }
        public override void Write(Vector4 value) => r.AnchoredPosition = new Vector2(value.X, value.Y);
    }

    private sealed class SizeDeltaTarget(RectTransform r) : ClipTarget
    {
        public override Vector4 Read() { var p = r.SizeDelta; return new Vector4(p.X, p.Y, 0f, 0f); }
        public override void Write(Vector4 value) => r.SizeDelta = new Vector2(value.X, value.Y);
    }

    private sealed class GraphicColorTarget(Graphic g) : ClipTarget
    {
        public override Vector4 Read() => g.Color.ToVector4();
        public override void Write(Vector4 value) => g.Color = new Color(value.X, value.Y, value.Z, value.W);
    }

    private sealed class GroupAlphaTarget(CanvasGroup g) : ClipTarget
    {
        /// <summary>
        /// The only component travels in X, though its letter is "a": alpha 0.5 reads as (0.5, 0,
        /// 0, 0).
        /// </summary>
        public override Vector4 Read() => new(g.Alpha, 0f, 0f, 0f);
        public override void Write(Vector4 value) => g.Alpha = value.X;
    }
}
