namespace Morvane.Ui.Widgets;

/// <summary>What the title of a progress bar shows.</summary>
public enum ProgressTitle
{
    Percent,
    ValueAndMax,
    Value,
    Max,
}

/// <summary>
/// A bar that shows a value between 0 and a maximum: its child "bar" grows in width (or "bar_v" in height) from
/// nothing to the width it was authored with, and its text child "title" tells the value.
/// </summary>
public sealed class UiProgressBar : UiComponent
{
    private double value;
    private double max = 100;
    private UiObject? bar;
    private UiObject? barVertical;
    private float barFullWidth;
    private float barFullHeight;
    private Vector2 lastSize;

    public double Max
    {
        get => max;
        set
        {
            if (max != value)
            {
                max = value;
                Refresh();
            }
        }
    }

    public double Value
    {
        get => value;
        set
        {
            if (this.value != value)
            {
                this.value = value;
                Refresh();
            }
        }
    }

    public ProgressTitle TitleType { get; set; }

    /// <summary>The fraction shown, 0 to 1.</summary>
    public float Percent => max > 0 ? (float)Math.Clamp(value / max, 0, 1) : 0f;

    /// <summary>Moves the value to <paramref name="target"/> over <paramref name="duration"/> seconds; the tween targets this bar.</summary>
    public Tweener TweenValue(double target, float duration) =>
        Tweens.Of(Runtime).To((float)value, (float)target, duration).SetTarget(this).SetEase(Ease.Linear).OnUpdate(t => Value = t.Float);

    /// <summary>Binds the children; called once they exist.</summary>
    internal void Setup()
    {
        bar = GetChild("bar");
        barVertical = GetChild("bar_v");
        barFullWidth = bar?.Width ?? 0f;
        barFullHeight = barVertical?.Height ?? 0f;
        lastSize = Size;
        Refresh();
    }

    protected override void HandleSizeChanged()
    {
        // The bar's full length follows the component's, as its margins stay.
        var size = Size;
        barFullWidth = MathF.Max(0f, barFullWidth + size.X - lastSize.X);
        barFullHeight = MathF.Max(0f, barFullHeight + size.Y - lastSize.Y);
        lastSize = size;
        Refresh();
    }

    private void Refresh()
    {
        var p = Percent;
        bar?.SetSize(MathF.Round(barFullWidth * p), bar.Height);
        barVertical?.SetSize(barVertical.Width, MathF.Round(barFullHeight * p));
        if (GetChild<UiText>("title") is { } title)
        {
            title.Text = TitleType switch
            {
                ProgressTitle.ValueAndMax => $"{Math.Round(value)}/{Math.Round(max)}",
                ProgressTitle.Value => $"{Math.Round(value)}",
                ProgressTitle.Max => $"{Math.Round(max)}",
                _ => $"{Math.Round(p * 100)}%",
            };
        }
    }
}
