namespace Tarn.UI;

/// <summary>
/// A bar that shows <see cref="Value"/> of <see cref="Max"/>: its child "bar" is cut by the image fill
/// when it has one, else narrowed; its text child "title" shows the value as <see cref="TitleType"/> says.
/// </summary>
public class UiProgressBar : UiComponent
{
    private double _max = 100;
    private double _value;
    private UiProgressTitleType _titleType;
    private UiObject _bar;
    private UiTextField _title;
    private float _barFullWidth;
    private (double value, double max, UiProgressTitleType type) _titleShown = (double.NaN, 0, 0);

    public double Max
    {
        get => _max;
        set
        {
            _max = value;
            Show(_value);
        }
    }

    /// <summary>The value; a running <see cref="TweenValue"/> is stopped where it is.</summary>
    public double Value
    {
        get => _value;
        set
        {
            Tween.Kill(this, UiProperty.ProgressValue);
            _value = value;
            Show(value);
        }
    }

    public UiProgressTitleType TitleType
    {
        get => _titleType;
        set
        {
            _titleType = value;
            Show(_value);
        }
    }

    /// <summary>The value shown, which trails <see cref="Value"/> while a tween runs.</summary>
    public double DisplayedValue { get; private set; }

    /// <summary>Sets the value at once and lets the bar run to it from what it shows now (engine time).</summary>
    public Tweener TweenValue(double value, float duration)
    {
        Tween.Kill(this, UiProperty.ProgressValue);
        var from = DisplayedValue;
        _value = value;
        return Tween.To((float)from, (float)value, duration).SetTarget(this, UiProperty.ProgressValue);
    }

    public override void ConstructFromXML(UiItemDescription cxml)
    {
        base.ConstructFromXML(cxml);
        _bar = GetChild("bar");
        _title = GetChild("title") as UiTextField;
        _barFullWidth = _bar?.Width ?? 0f;
        Apply(cxml.ProgressBar);
        Show(_value);
    }

    internal void Apply(UiProgressBarDescription d)
    {
        if (d == null) return;
        if (d.Max is { } max) _max = max;
        if (d.Value is { } value) _value = value;
        if (d.TitleType is { } titleType) _titleType = titleType;
        Show(_value);
    }

    internal override void SetProperty(UiProperty property, in TweenValue value)
    {
        if (property == UiProperty.ProgressValue) Show(value.X);
        else base.SetProperty(property, value);
    }

    private void Show(double value)
    {
        DisplayedValue = value;
        var ratio = _max > 0 ? (float)Math.Clamp(value / _max, 0, 1) : 0f;
        switch (_bar)
        {
            case UiImage { FillMethod: not UiFillMethod.None } image:
                image.FillAmount = ratio;
                break;
            case UiLoader { FillMethod: not UiFillMethod.None } loader:
                loader.FillAmount = ratio;
                break;
            case not null:
                _bar.Width = _barFullWidth * ratio;
                break;
        }
        if (_title == null) return;
        // A running tween changes the number only now and then: build the text only then.
        var shown = (_titleType == UiProgressTitleType.Percent ? Math.Round(ratio * 100f) : Math.Round(value), Math.Round(_max), _titleType);
        if (shown == _titleShown) return;
        _titleShown = shown;
        _title.Text = _titleType switch
        {
            UiProgressTitleType.Percent => $"{shown.Item1}%",
            UiProgressTitleType.ValueAndMax => $"{shown.Item1}/{shown.Item2}",
            UiProgressTitleType.Value => $"{shown.Item1}",
            _ => $"{shown.Item2}",
        };
    }
}
