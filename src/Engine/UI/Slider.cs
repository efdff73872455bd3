namespace SwoleSprint.Engine;

/// <summary>
/// A value from 0 to 1 on a button: a finger sets it from where it presses and drags across the button, the
/// keyboard's left and right step it while the button has the focus. A filled image shows it.
/// </summary>
public sealed class Slider : Component
{
    float _value;

    public float Value
    {
        get => _value;
        set
        {
            float v = MathEx.Clamp01(value);
            if (v == _value) return;
            _value = v;
            Show();
            Changed?.Invoke(v);
        }
    }

    /// <summary>How far one key press moves it.</summary>
    public float Step { get; set; } = 0.1f;

    /// <summary>The bar that fills to the value.</summary>
    public Image? Fill { get; set; }

    public event Action<float>? Changed;

    /// <summary>Sets the value without telling the listeners (a screen showing what is stored).</summary>
    public void Show(float value)
    {
        _value = MathEx.Clamp01(value);
        Show();
    }

    /// <summary>One step up or down, landing on the steps.</summary>
    public void Nudge(int steps) => Value = MathF.Round((_value + steps * Step) / Step) * Step;

    /// <summary>The value under a screen point, across the fill's width.</summary>
    public void SetFromScreenPoint(System.Numerics.Vector2 point)
    {
        var r = (Fill?.Rect ?? Owner.GetComponent<RectTransform>())?.ScreenRect ?? default;
        if (r.Width <= 0f) return;
        Value = MathF.Round((point.X - r.X) / r.Width * 100f) / 100f;
    }

    void Show()
    {
        if (Fill != null) Fill.FillAmount = _value;
    }
}
