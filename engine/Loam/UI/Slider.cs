using System.Numerics;
using Loam.Scenes;

namespace Loam.UI;

/// <summary>
/// A bar that shows a value between <see cref="MinValue"/> and <see cref="MaxValue"/>: the fill rectangle's far
/// anchor follows the normalised value (for left to right, anchor max x = value), and an optional handle sits at it.
/// The value is set by code (the result bar); an <see cref="Interactable"/> slider also takes the pointer (a press
/// or a drag along it sets the value there) and, when focused, left and right keys (one <see cref="Step"/>).
/// </summary>
public sealed class Slider : Component
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>The rectangle that grows with the value (give it a zero size delta to fill exactly).</summary>
    public RectTransform? FillRect;

    /// <summary>A rectangle placed at the value, or null.</summary>
    public RectTransform? HandleRect;

    /// <summary>Which way the fill grows.</summary>
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Rounds values to whole numbers.</summary>
    public bool WholeNumbers;

    /// <summary>True lets the player set the value (pointer, focus keys); false shows a value only.</summary>
    public bool Interactable;

    /// <summary>How far one key press moves the value; 0 means a tenth of the range (1 with whole numbers, at least).</summary>
    public float Step;

    /// <summary>Called with the new value whenever it changes.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value at an empty bar.</summary>
    [SceneField]
    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    /// <summary>The value at a full bar.</summary>
    [SceneField]
    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    /// <summary>The value shown, kept between the bounds.</summary>
    [SceneField]
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-12f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True when the player may set it: interactable, enabled, active, and no canvas group above disables it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractableAt(Transform);

    /// <summary>Moves the value by <paramref name="steps"/> key steps (negative: toward <see cref="MinValue"/>).</summary>
    public void StepValue(int steps)
    {
        var step = Step > 0 ? Step : MathF.Abs(_max - _min) / 10f;
        if (WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        var sign = _max >= _min ? 1f : -1f;
        Value = _value + sign * steps * step;
    }

    /// <summary>Sets the value where the screen point (pixels) lies along the slider's own rectangle.</summary>
    public void SetFromPoint(Vector2 pixel)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var (from, to) = Direction switch
        {
            SliderDirection.RightToLeft => (c[3], c[0]),
            SliderDirection.BottomToTop => (c[0], c[1]),
            SliderDirection.TopToBottom => (c[1], c[0]),
            _ => (c[0], c[3]),
        };
        var axis = new Vector2(to.X - from.X, to.Y - from.Y);
        var length = axis.LengthSquared();
        if (length < 1e-6f) return;
        NormalizedValue = Vector2.Dot(pixel - new Vector2(from.X, from.Y), axis) / length;
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <inheritdoc/>
    /// <remarks>The canvas keeps which buttons and sliders lie above each of its graphics.</remarks>
    internal override bool ShapesLayout => true;

    /// <inheritdoc/>
    protected internal override void Awake() => UpdateVisuals();

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.ToEven);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Moves the fill's and the handle's anchors to the current value.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect is not null)
        {
            var (min, max) = Direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1 - n, 0), new Vector2(1, 1)),
                SliderDirection.BottomToTop => (new Vector2(0, 0), new Vector2(1, n)),
                SliderDirection.TopToBottom => (new Vector2(0, 1 - n), new Vector2(1, 1)),
                _ => (new Vector2(0, 0), new Vector2(n, 1)),
            };
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect is not null)
        {
            var (min, max) = Direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1 - n, 0), new Vector2(1 - n, 1)),
                SliderDirection.BottomToTop => (new Vector2(0, n), new Vector2(1, n)),
                SliderDirection.TopToBottom => (new Vector2(0, 1 - n), new Vector2(1, 1 - n)),
                _ => (new Vector2(n, 0), new Vector2(n, 1)),
            };
            HandleRect.SetAnchors(min, max);
        }
    }
}
