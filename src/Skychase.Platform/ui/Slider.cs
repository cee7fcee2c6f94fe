using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, set by dragging along the slider, by left/right while
/// it has focus (a tenth of the range, or <see cref="step"/>), or from code. With a step, values
/// keep to the minimum plus whole steps. Each change runs <see cref="onValueChanged"/> with the new value
/// (a binding with its own argument gets that instead), then <see cref="ValueChanged"/>.
/// The fill rectangle is stretched to the value and the handle placed at it.
/// </summary>
public sealed partial class Slider : Selectable
{
    [ValueRange(-1000000, 1000000)] private float minValue;
    [ValueRange(-1000000, 1000000)] private float maxValue = 1f;
    [ValueRange(-1000000, 1000000)] private float value;
    public bool wholeNumbers;
    /// <summary>When above 0, the value keeps to the minimum plus whole steps of this, and left/right move one step.</summary>
    [ValueRange(0)] public float step;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public UiRect? fillRect;
    public UiRect? handleRect;
    public List<OperationBinding> onValueChanged = new();

    [field: RuntimeOnly] public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => minValue;
        set { var before = Value; minValue = value; Settle(before, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { var before = Value; maxValue = value; Settle(before, notify: true); }
    }

    /// <summary>The value, kept within the range (and whole, if asked); setting a new one notifies.</summary>
    public float Value
    {
        get => Constrain(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (Value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override Graphic? Target => targetGraphic ?? handleRect?.GetComponent<Graphic>() ?? GetComponent<Graphic>();

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    private float Constrain(float v)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (step > 0f) v = Math.Clamp(minValue + MathF.Round((v - minValue) / step) * step, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float newValue, bool notify)
    {
        var before = Value;
        value = newValue;
        Settle(before, notify);
    }

    // Keeps the stored value within the range and reports a change from what was shown before.
    private void Settle(float before, bool notify)
    {
        value = Constrain(value);
        if (!notify || value == before) return;
        InvokeBindings(onValueChanged, nameof(onValueChanged), value);
        ValueChanged?.Invoke(value);
    }

    protected internal override void PrepareLayout()
    {
        var n = NormalizedValue;
        // Position along the track, with 0 at the track's top-left.
        var along = Reversed ? 1f - n : n;
        if (fillRect != null)
        {
            if (Vertical)
            {
                // Bottom-to-top grows from the bottom edge; top-to-bottom from the top.
                fillRect.anchorMin = new Vector2(0f, direction == SliderDirection.BottomToTop ? 1f - n : 0f);
                fillRect.anchorMax = new Vector2(1f, direction == SliderDirection.BottomToTop ? 1f : n);
            }
            else
            {
                fillRect.anchorMin = new Vector2(direction == SliderDirection.RightToLeft ? 1f - n : 0f, 0f);
                fillRect.anchorMax = new Vector2(direction == SliderDirection.RightToLeft ? 1f : n, 1f);
            }
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = Vertical ? new Vector2(0f, along) : new Vector2(along, 0f);
            handleRect.anchorMax = Vertical ? new Vector2(1f, along) : new Vector2(along, 1f);
        }
    }

    protected internal override void PointerDown(Vector2 position) => PointerDrag(position);

    protected internal override void PointerDrag(Vector2 position)
    {
        var track = Track();
        var t = Vertical
            ? (track.Height <= 0f ? 0f : (position.Y - track.Y) / track.Height)
            : (track.Width <= 0f ? 0f : (position.X - track.X) / track.Width);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    protected internal override bool Adjust(int direction)
    {
        if (Vertical) return false;
        var by = step > 0f ? step : wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        Value = value + by * direction * (Reversed ? -1f : 1f);
        return true;
    }

    // The handle travels within its parent's rectangle (the handle area); the fill within its own parent's.
    private Box Track()
    {
        var area = handleRect?.Transform.Parent ?? fillRect?.Transform.Parent;
        if (area != null && area != Transform && area.GameObject.GetComponent<UiRect>() is { } r) return r.ScreenBox;
        return ScreenBox;
    }
}
