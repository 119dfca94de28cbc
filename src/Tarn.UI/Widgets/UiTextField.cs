using System.Numerics;

namespace Tarn.UI;

/// <summary>
/// A text in one style, laid out by the backend inside the field's rectangle ("\n" breaks lines).
/// The font is a name or alias of the font table; empty means <see cref="UiConfig.DefaultFont"/>.
/// </summary>
public class UiTextField : UiObject
{
    private string _text = "";
    private string _font = "";
    private float _fontSize = 24f;
    private Vector4 _color = new(0f, 0f, 0f, 1f);
    private bool _bold;
    private UiTextRun[] _runs = Array.Empty<UiTextRun>();
    private bool _runsDirty;

    public string Text
    {
        get => _text;
        set => Restyle(ref _text, value ?? "");
    }

    public string Font
    {
        get => _font;
        set => Restyle(ref _font, value ?? "");
    }

    /// <summary><see cref="Font"/>, or the default font when it is empty.</summary>
    public string EffectiveFont => _font.Length > 0 ? _font : UiConfig.DefaultFont;

    public float FontSize
    {
        get => _fontSize;
        set => Restyle(ref _fontSize, value);
    }

    public Vector4 Color
    {
        get => _color;
        set => Restyle(ref _color, value);
    }

    public bool Bold
    {
        get => _bold;
        set => Restyle(ref _bold, value);
    }

    public UiAlign Align { get; set; }

    public UiVerticalAlign VerticalAlign { get; set; }

    /// <summary>The text in styled runs; built when the text or its style changes, not per frame.</summary>
    public IReadOnlyList<UiTextRun> Runs
    {
        get
        {
            if (_runsDirty)
            {
                _runsDirty = false;
                _runs = BuildRuns(new UiTextRun(_text, _font, _fontSize, _color, _bold));
            }
            return _runs;
        }
    }

    /// <summary>Splits the text into runs; <paramref name="plain"/> is the whole text in the field's style.</summary>
    protected virtual UiTextRun[] BuildRuns(UiTextRun plain) => plain.Text.Length == 0 ? Array.Empty<UiTextRun>() : new[] { plain };

    internal override void SetProperty(UiProperty property, in TweenValue value)
    {
        if (property == UiProperty.Color) Color = value.Vec4;
        else base.SetProperty(property, value);
    }

    internal override void Render(UiRenderList list, in Matrix3x2 toScreen, float alpha)
    {
        if (Runs.Count == 0) return;
        ref var item = ref list.Add(UiDrawKind.Text);
        item.Transform = toScreen;
        item.Size = Size;
        item.Color = new Vector4(1f, 1f, 1f, alpha);
        item.Source = this;
    }

    private void Restyle<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _runsDirty = true;
    }
}
