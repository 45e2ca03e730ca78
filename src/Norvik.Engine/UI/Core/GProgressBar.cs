using System.Globalization;

namespace Norvik.Engine.UI;

/// <summary>A component whose child "bar" is cut to value / max of its width and whose child "title" shows the percentage.</summary>
public class GProgressBar : GComponent
{
    private double _value, _max = 100, _min;
    private float _barFullWidth = -1;

    public double Min
    {
        get => _min;
        set { _min = value; Update(); }
    }

    public double Max
    {
        get => _max;
        set { _max = value; Update(); }
    }

    public double Value
    {
        get => _value;
        set { _value = value; Update(); }
    }

    /// <summary>Fraction shown, clamped to 0..1.</summary>
    public double Ratio => _max > _min ? Math.Clamp((_value - _min) / (_max - _min), 0, 1) : 0;

    protected internal override void ConstructFromPackage() => Update();

    private void Update()
    {
        if (GetChild("bar") is { } bar)
        {
            if (_barFullWidth < 0)
                _barFullWidth = bar.Width;
            bar.Width = (float)Math.Round(_barFullWidth * Ratio);
            bar.Visible = bar.Width > 0;
        }
        if (GetChild("title") is GTextField title)
            title.Text = Math.Floor(Ratio * 100).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
