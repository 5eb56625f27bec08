using Wristcade.Engine.Core;

namespace Wristcade.Engine.UI;

/// <summary>
/// A value in a range, shown as a bar with a handle; the value is always clamped to the range (also
/// when the range changes). The pointer drags it while held on it, left (min) to right (max).
/// <see cref="Graphic.Color"/> is the handle's colour.
/// </summary>
public sealed class Slider : Graphic
{
    float _value, _min, _max = 1;
    bool _whole;

    public float MinValue { get => _min; set { _min = value; Value = _value; } }
    public float MaxValue { get => _max; set { _max = value; Value = _value; } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Value = _value; } }
    public bool Interactable { get; set; } = true;
    public Color FillColor { get; set; } = new(0.3f, 0.75f, 1f, 1);
    public Color BackColor { get; set; } = new(1, 1, 1, 0.25f);
    public event Action<float>? ValueChanged;

    /// <summary>The pointer is dragging this slider.</summary>
    public bool IsDragged { get; internal set; }

    public float Value
    {
        get => _value;
        set
        {
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
            // Whole numbers stay inside the range; a range with no whole number in it keeps the plain value.
            if (_whole && MathF.Ceiling(lo) <= MathF.Floor(hi)) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Value as a fraction of the range; setting it sets the value.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Mathx.Clamp01(value);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value)
    {
        var handler = ValueChanged;
        ValueChanged = null;
        try { Value = value; } finally { ValueChanged = handler; }
    }

    protected internal override void OnDisable() => IsDragged = false;
}
